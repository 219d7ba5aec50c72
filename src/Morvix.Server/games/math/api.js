// The Morvix server as the game sees it: its address comes from morvix-config.json, which the
// server generates for the folder it hosts, so the same files work for any server.
(function () {
  "use strict";
  const REQUEST_TIMEOUT_MS = 8000;
  let serverUrl = null;

  class Unreachable extends Error {}

  async function loadConfig() {
    let response;
    try {
      response = await fetch("morvix-config.json", { cache: "no-store" });
    } catch (error) {
      throw new Unreachable("config");
    }
    if (!response.ok) throw new Unreachable("config");
    const config = await response.json();
    if (typeof config.serverUrl !== "string" || !/^https?:\/\//.test(config.serverUrl)) throw new Unreachable("config");
    serverUrl = config.serverUrl.endsWith("/") ? config.serverUrl : config.serverUrl + "/";
    return serverUrl;
  }

  // Resolves to the envelope { StatusCode, StatusMessage, Data }; rejects with Unreachable when no
  // envelope came back (no connection, a timeout, an answer that is not ours).
  async function call(endpoint, body) {
    const controller = new AbortController();
    const timer = setTimeout(() => controller.abort(), REQUEST_TIMEOUT_MS);
    try {
      const response = await fetch(serverUrl + "api/ajax/" + endpoint, {
        method: "POST",
        headers: { "Content-Type": "application/json" },
        body: JSON.stringify(body),
        signal: controller.signal,
      });
      const envelope = await response.json();
      if (typeof envelope.StatusCode !== "number") throw new Unreachable(endpoint);
      return envelope;
    } catch (error) {
      throw error instanceof Unreachable ? error : new Unreachable(endpoint);
    } finally {
      clearTimeout(timer);
    }
  }

  window.MathApi = {
    Unreachable,
    loadConfig,
    quitUrl: () => (serverUrl || "/") + "thankyou-quit",
    start: (key) => call("start-math-round", { key }),
    answer: (key, problem, answer) => call("answer-math-problem", { key, problem, answer }),
    result: (key) => call("get-math-round-result", { key }),
  };
})();
