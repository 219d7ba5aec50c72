// The math round as the player sees it. The server draws every problem, checks every answer and
// keeps the score; this page only shows what the server says and sends what the player types.
(function () {
  "use strict";
  const MAX_DIGITS = 6;
  const SEND_ATTEMPTS = 3;
  // Multiplied by the attempt number, so the pauses are 600, 1200 and 1800 ms.
  const RETRY_DELAY_MS = 600;
  const FEEDBACK_MS = 450;
  const NEW_ROUND_HINT = " Go back to the hub and press Play for a new round.";
  const UNREACHABLE = "The Morvix server cannot be reached. Check your connection, then try again.";

  const $ = (id) => document.getElementById(id);
  const query = new URLSearchParams(location.search);
  const key = query.get("token") || "";
  const name = (query.get("name") || "").trim();

  // Shared by all steps of the round. busy blocks typing while an answer is out, finishing lets
  // one finish loop run at a time, and over stops both typing and the frame loop. shownAt and
  // endsAt are on the performance.now() scale.
  const round = {
    problem: null,
    shownAt: 0,
    minAnswerMs: 0,
    lengthMs: 60000,
    endsAt: 0,
    typed: "",
    busy: false,
    finishing: false,
    over: false,
  };

  const wait = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

  function show(state) {
    for (const screen of document.querySelectorAll(".screen")) screen.hidden = screen.dataset.state !== state;
  }

  function showMessage(text, retry) {
    $("message").textContent = text;
    $("retry").hidden = !retry;
    // Assigning onclick replaces the previous handler, so an old retry cannot fire together with a
    // new one.
    $("retry").onclick = retry || null;
    show("message");
  }

  function backToHub() {
    location.href = window.MathApi.quitUrl();
  }

  // Calls the server, trying again while it cannot be reached; null when it never answered.
  async function send(request) {
    // request is a function, not a promise, so each attempt makes a fresh call.
    for (let attempt = 1; attempt <= SEND_ATTEMPTS; attempt++) {
      try {
        const envelope = await request();
        $("connection").hidden = true;
        return envelope;
      } catch (error) {
        // Other errors are not connection trouble, so they go to the caller without a retry.
        if (!(error instanceof window.MathApi.Unreachable)) throw error;
        $("connection").textContent = "Connection lost, trying again…";
        $("connection").hidden = false;
        await wait(RETRY_DELAY_MS * attempt);
      }
    }
    $("connection").hidden = true;
    return null;
  }

  function setProblem(problem) {
    round.problem = problem;
    // Restarts the reading time that submit measures against minAnswerMs.
    round.shownAt = performance.now();
    round.typed = "";
    $("level").textContent = "Problem " + (problem.Index + 1);
    $("problem").textContent = problem.Text;
    $("answer").textContent = "";
  }

  function setStanding(score, streak) {
    $("score").textContent = String(score);
    $("streak").textContent = streak > 1 ? "×" + streak : String(streak);
  }

  function syncClock(remainingMs) {
    // The server sends time left, not a time of day, so a wrong clock on the player's device does
    // no harm. Each accepted answer corrects any drift.
    round.endsAt = performance.now() + remainingMs;
  }

  function tick() {
    // The loop ends here and does not restart itself: code that clears over must also request a
    // new frame.
    if (round.over) return;
    const left = Math.max(0, round.endsAt - performance.now());
    // Rounded up, so 200 ms left still reads 1 and 0 appears only when time is up.
    $("time").textContent = String(Math.ceil(left / 1000));
    // With 15000 of 60000 ms left the bar is scaled to 0.2500.
    $("time-bar").style.transform = "scaleX(" + (left / round.lengthMs).toFixed(4) + ")";
    document.querySelector(".timer").classList.toggle("low", left <= 10000);
    if (left <= 0) {
      finish();
      return;
    }
    requestAnimationFrame(tick);
  }

  function feedback(verdict, points) {
    const card = $("card");
    const line = $("verdict");
    const text = { right: "Right! +" + points, wrong: "Not quite", late: "Too slow: no points" }[verdict] || "";
    card.className = "card " + verdict;
    line.className = "verdict " + verdict;
    line.textContent = text;
    // The verdict doubles as the name of the sound; one without a sound plays nothing.
    (window.MathSound[verdict] || (() => {}))();
    setTimeout(() => {
      card.className = "card";
    }, FEEDBACK_MS);
  }

  async function start() {
    $("start").disabled = true;
    $("start").textContent = "Starting…";
    const envelope = await send(() => window.MathApi.start(key));
    if (envelope === null) {
      showMessage(UNREACHABLE, () => {
        show("intro");
        start();
      });
      return;
    }
    if (envelope.StatusCode !== 200) {
      // No retry is passed, so the button stays hidden: the server did answer, and the player is
      // sent for a new round.
      showMessage(envelope.StatusMessage + NEW_ROUND_HINT);
      return;
    }
    const data = envelope.Data;
    round.minAnswerMs = data.MinAnswerMs;
    round.lengthMs = data.LengthMs;
    // Must come before the first tick: with endsAt still 0, tick would see no time left and finish
    // at once.
    syncClock(data.RemainingMs);
    setStanding(0, 0);
    setProblem(data.Problem);
    show("play");
    requestAnimationFrame(tick);
  }

  function type(keyName) {
    if (round.over || round.busy || !round.problem) return;
    if (keyName === "Enter") {
      submit();
    } else if (keyName === "Backspace") {
      round.typed = round.typed.slice(0, -1);
    } else if (/^[0-9]$/.test(keyName) && round.typed.length < MAX_DIGITS) {
      // A lone zero is replaced, not extended: 0 then 7 gives 7, while 7 then 0 gives 70.
      round.typed = round.typed === "0" ? keyName : round.typed + keyName;
      window.MathSound.tap();
    }
    $("answer").textContent = round.typed;
  }

  async function submit() {
    if (round.typed === "") return;
    round.busy = true;
    // Kept from before the waits below, so every attempt sends the same problem index and answer.
    const problem = round.problem;
    const answer = Number(round.typed);
    // The server refuses answers quicker than a problem can be read; wait out the rest.
    const early = round.minAnswerMs - (performance.now() - round.shownAt);
    // If the minimum were 800 ms and the problem appeared 300 ms ago, this waits 500 ms. busy is
    // already set, so the typed answer cannot change meanwhile.
    if (early > 0) await wait(early);
    const envelope = await send(() => window.MathApi.answer(key, problem.Index, answer));
    round.busy = false;
    // Time may have run out during the waits. finish has then taken over the screen, so this reply
    // must not draw a new problem over it.
    if (round.over) return;
    if (envelope === null) {
      await resume();
      return;
    }
    if (envelope.StatusCode === 200) {
      const data = envelope.Data;
      feedback(data.Verdict, data.Points);
      setStanding(data.Score, data.Streak);
      syncClock(data.RemainingMs);
      setProblem(data.Next);
      return;
    }
    if (envelope.StatusCode === 409) {
      // Over, or a reply was lost and the round moved on: ask where it stands.
      await resume();
      return;
    }
    // Stops the frame loop, which would otherwise call finish later and replace this message.
    round.over = true;
    showMessage(envelope.StatusMessage + NEW_ROUND_HINT);
  }

  // Brings the page back in step with the server after a lost or refused answer: it shows the end
  // if the round is finished, otherwise the server's current problem, score and time.
  async function resume() {
    const envelope = await send(() => window.MathApi.result(key));
    if (envelope === null || envelope.StatusCode !== 200) {
      round.over = true;
      // Only an unreachable server gets a retry button; a refusal shows the server's own words.
      showMessage(envelope === null ? UNREACHABLE : envelope.StatusMessage, envelope === null ? retryResume : null);
      return;
    }
    const data = envelope.Data;
    if (data.Finished) {
      showEnd(data);
      return;
    }
    // The streak shows 0 until the reply to the next answer brings the server's value.
    setStanding(data.Score, 0);
    syncClock(data.RemainingMs);
    setProblem(data.Problem);
  }

  function retryResume() {
    // Cleared before the frame is requested, because tick returns at once while over is set.
    round.over = false;
    show("play");
    requestAnimationFrame(tick);
    resume();
  }

  // The page's clock says time is up; the server's clock decides.
  async function finish() {
    if (round.finishing) return;
    round.finishing = true;
    round.over = true;
    $("problem").textContent = "Time's up!";
    $("answer").textContent = "";
    for (;;) {
      const envelope = await send(() => window.MathApi.result(key));
      if (envelope === null) {
        // Released before the message appears, or the retry button, which calls finish again,
        // would be turned away by the guard above.
        round.finishing = false;
        showMessage(UNREACHABLE, finish);
        return;
      }
      if (envelope.StatusCode !== 200) {
        showMessage(envelope.StatusMessage);
        return;
      }
      if (envelope.Data.Finished) {
        showEnd(envelope.Data);
        return;
      }
      // With 1200 ms left on the server this waits 1250 ms and asks again; the cap makes it ask at
      // least every 5 seconds or so.
      await wait(Math.min(envelope.Data.RemainingMs + 50, 5000));
    }
  }

  function showEnd(result) {
    // resume can arrive here while the frame loop is still running, so it is stopped here too.
    round.over = true;
    $("final-score").textContent = String(result.Score);
    $("final-detail").textContent = result.RightAnswers + " right of " + result.Answered + " answered";
    $("best").textContent = "Your best this period: " + result.BestScore;
    window.MathSound.end();
    show("end");
  }

  function bindInput() {
    $("pad").addEventListener("click", (event) => {
      // The click may land on an element inside the button; a click between buttons finds none.
      const button = event.target.closest("button[data-key]");
      if (button) type(button.dataset.key);
    });
    document.addEventListener("keydown", (event) => {
      if (/^[0-9]$/.test(event.key) || event.key === "Backspace" || event.key === "Enter") {
        if (!$("play").hidden) {
          // Keeps Enter from also pressing a focused button. On other screens the keys keep their
          // normal effect.
          event.preventDefault();
          type(event.key);
        }
      }
    });
    $("start").addEventListener("click", start);
    $("back").addEventListener("click", backToHub);
    $("leave").addEventListener("click", backToHub);
  }

  async function init() {
    bindInput();
    $("greeting").textContent = name ? "Hello, " + name + "!" : "Hello!";
    if (!key) {
      showMessage("This game was opened without its game key." + NEW_ROUND_HINT);
      return;
    }
    try {
      await window.MathApi.loadConfig();
    } catch (error) {
      showMessage("The game's settings could not be read, so the Morvix server cannot be reached." + NEW_ROUND_HINT);
      return;
    }
    // Start opens only after loadConfig has set the address that the calls are built from.
    $("start").disabled = false;
    $("start").textContent = "Start";
    document.body.dataset.ready = "true";
  }

  init();
})();
