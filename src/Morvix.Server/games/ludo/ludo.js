// The Ludo page: shows the match the server runs and asks it to roll and move. Nothing is decided here.
"use strict";
// Keeps a queue of match states from the server and plays them one after another on the canvas.
// The start function reads the settings, connects and joins; the join answer and later "update"
// messages both enter through accept. From there advance takes one state at a time, animates its
// event and makes it the shown state, from which the player list, status line and buttons are
// drawn. Input goes the other way: it is checked against the shown state, sent through ask, and
// changes nothing on the board until a new state arrives.
(() => {
  const $ = id => document.getElementById(id);
  const board = $("board");
  const ctx = board.getContext("2d");
  const dieCanvas = $("die");
  const dieCtx = dieCanvas.getContext("2d");
  const query = new URLSearchParams(location.search);
  const key = query.get("player_id") || "";
  // Maps the server's currency names to the words players see. Mind the crossing: "token" is shown
  // as coins, while "coin" is shown as gems.
  const CURRENCY_WORDS = { token: "coins", coin: "gems" };

  let serverUrl = null;
  let connection = null;
  // Null until the server accepts the join, which backToHub takes as having no seat to give up.
  let myColor = null;
  let shown = null;          // the state on screen
  let selected = -1;         // the token the keyboard points at
  let busy = false;          // a roll or move is on its way
  let fatal = false;
  const queue = [];          // states still to animate, oldest first
  let animation = null;      // { view, started, duration }
  let rollingUntil = 0;
  // On the page's own performance.now clock, in milliseconds; it is computed from the seconds
  // left, so the player's system time does not matter.
  let dueAt = 0;

  function setState(state) { document.body.dataset.state = state; }

  // The leaving flag is stored on the overlay element, where overlayBack and the Escape key read
  // it to tell the leave question from a plain notice.
  function showMessage(title, text, leaving = false) {
    $("overlay-title").textContent = title;
    $("overlay-text").textContent = text;
    $("overlay-back").textContent = leaving ? "Leave the match" : "Back to the hub";
    $("overlay-stay").hidden = !leaving;
    $("overlay").dataset.leaving = leaving ? "true" : "";
    $("overlay").hidden = false;
  }

  // Setting fatal keeps the later status updates and the connection's close handler from replacing
  // this message, and lets the back button leave without a question.
  function fail(title, text) {
    fatal = true;
    setState("error");
    $("status").textContent = title;
    $("roll").disabled = true;
    showMessage(title, text);
  }

  function quit() {
    // Before the settings are read there is no server address, so the path is taken relative to
    // this page.
    const target = serverUrl ? serverUrl + "thankyou-quit" : "thankyou-quit";
    if (connection) connection.stop();
    location.href = target;
  }

  // Closing the page keeps the seat for a return; the back button gives it up, so it asks first.
  function backToHub() {
    // Asks only when there is a seat to lose: after an error, before joining, or once the match
    // has ended, it leaves at once.
    if (fatal || myColor === null || !shown || shown.end !== "playing") { quit(); return; }
    showMessage("Leave the match?", "A computer player takes your seat and you cannot come back to this match.", true);
  }

  async function leaveForGood() {
    try {
      // Awaited before quit, because quit stops the connection and navigates away, which could cut
      // the request off.
      if (connection && connection.state === signalR.HubConnectionState.Connected) await connection.invoke("Leave");
    } catch {
      // Not reached: the seat is still played for us until the match ends.
    }
    quit();
  }

  function overlayBack() {
    if ($("overlay").dataset.leaving) leaveForGood();
    else quit();
  }

  function stay() {
    $("overlay").hidden = true;
    $("overlay").dataset.leaving = "";
  }

  // ---- what the server says ----

  function accept(view) {
    // Compares with the newest state known, wherever it is: end of the queue, in animation, or on
    // screen. With 7 shown and 8 and 9 queued, another 9 is dropped and 10 is added. This matters
    // after a reconnect, when joining again returns a state the page may already have.
    const last = queue.length ? queue[queue.length - 1] : (animation ? animation.view : shown);
    if (last && view.seq <= last.seq) return;
    queue.push(view);
  }

  // Runs after startNext has taken the view off the queue, so queue.length counts the states still
  // behind it; with two or more waiting, this one is skipped through.
  function durationOf(view) {
    // Far behind (a reconnect, a burst of computer moves): jump to the newest state.
    if (queue.length > 1 || !view.event) return 0;
    if (view.event.kind === "roll") return 300;
    // 50 ms per square, capped at 300: progress 3 to 7 takes 200 ms. Leaving the yard, -1 to 0,
    // counts as one step and takes 50.
    if (view.event.kind === "move") return Math.min(300, 50 * Math.max(1, view.event.to - Math.max(0, view.event.from)));
    return 0;
  }

  // The caller makes sure the queue is not empty and no animation is running, since both are used
  // here unchecked.
  function startNext(now) {
    const view = queue.shift();
    animation = { view, started: now, duration: durationOf(view) };
    const event = view.event;
    if (event && event.kind === "roll") {
      rollingUntil = now + animation.duration;
      LudoSound.roll();
    }
  }

  // Makes the animated state the shown one. The sound plays on landing, and a capture takes
  // precedence over reaching home.
  function finishAnimation() {
    const view = animation.view;
    animation = null;
    const event = view.event;
    if (event && event.kind === "move") {
      if (event.captured && event.captured.length) LudoSound.capture();
      else if (event.to === LudoBoard.HOME) LudoSound.home();
      else LudoSound.move();
    }
    // Must be worked out before shown is replaced; afterwards the view would be compared with
    // itself and no turn would ever seem to start.
    const turnStarts = !shown || shown.current !== view.current || shown.phase !== view.phase;
    shown = view;
    document.body.dataset.seq = view.seq;
    dueAt = performance.now() + view.secondsToAct * 1000;
    if (turnStarts && view.current === myColor && view.end === "playing") {
      // Preselects the first legal token so the keyboard can move at once; -1 means nothing is
      // selected.
      selected = view.legal.length ? view.legal[0] : -1;
      if (view.phase === "rolling") LudoSound.turn();
    }
    render();
  }

  // ---- the page around the board ----

  function nameOf(view, color) { return view.seats.find(s => s.color === color).name; }

  // Rebuilds the player list and sets the button and page state from the shown view. Called when a
  // state lands and when a request ends, the latter possibly before any state has arrived, hence
  // the early return.
  function render() {
    const view = shown;
    if (!view) return;
    const list = $("players");
    // Fills the list up to four rows while waiting: three seats taken give one open row.
    const open = view.phase === "waiting" ? Array.from({ length: 4 - view.seats.length }, () => {
      const item = document.createElement("li");
      item.className = "open";
      item.textContent = "Waiting for a player…";
      return item;
    }) : [];
    list.replaceChildren(...view.seats.map(seat => {
      const item = document.createElement("li");
      item.classList.toggle("current", seat.color === view.current && view.end === "playing");
      const chip = document.createElement("span");
      chip.className = "chip";
      chip.style.background = LudoBoard.COLORS[seat.color];
      const name = document.createElement("span");
      name.className = "name";
      // Set as text, so markup in a player's name is displayed and not interpreted.
      name.textContent = seat.name;
      const tag = document.createElement("span");
      tag.className = "tag";
      tag.textContent = seat.color === myColor ? "you" : seat.isComputer ? "computer" : seat.connected ? "" : "away";
      item.append(chip, name, tag);
      return item;
    }), ...open);
    const mine = view.current === myColor && view.end === "playing";
    // Depends on busy as well, which is why ask renders again once its request is over.
    $("roll").disabled = !(mine && view.phase === "rolling") || busy;
    if (view.end !== "playing") {
      showResult(view);
      return;
    }
    setState(view.phase === "waiting" ? "waiting" : mine ? (view.phase === "rolling" ? "roll" : "move") : "wait");
    updateStatus();
  }

  function updateStatus() {
    const view = shown;
    if (!view || view.end !== "playing" || fatal) return;
    // Rounded up and held at 0: with 4.2 seconds left it shows 5, and past the deadline it stays
    // at 0.
    const seconds = Math.max(0, Math.ceil((dueAt - performance.now()) / 1000));
    const text = view.phase === "waiting" ? `Waiting for players: the match starts in ${seconds} s`
      : view.current !== myColor
      ? `${nameOf(view, view.current)} (${LudoBoard.NAMES[view.current]}) is playing`
      : view.phase === "rolling" ? `Your turn: roll the dice (${seconds} s)` : `Your turn: choose a token to move (${seconds} s)`;
    // Runs with each drawn frame, so the page is touched only when the wording has changed.
    if ($("status").textContent !== text) $("status").textContent = text;
  }

  function showResult(view) {
    setState("over");
    $("roll").disabled = true;
    const words = CURRENCY_WORDS[view.currency] || "coins";
    // Tested before the winner, because a match that ran out of time has none to name.
    if (view.end === "expired") {
      $("status").textContent = "The match has ended";
      showMessage("Time is up", "This match ran out of time before anyone won.");
    } else if (view.winner === myColor) {
      $("status").textContent = "You won!";
      showMessage("You won!", view.prize > 0 ? `Your prize: ${view.prize} ${words}.` : "Well played.");
      LudoSound.win();
    } else {
      $("status").textContent = `${nameOf(view, view.winner)} won`;
      showMessage(`${nameOf(view, view.winner)} won`, "Better luck in the next match.");
      LudoSound.lose();
    }
  }

  // ---- asking the server ----

  async function ask(method, ...args) {
    if (busy || !connection || connection.state !== signalR.HubConnectionState.Connected) return;
    busy = true;
    $("roll").disabled = true;
    try {
      const answer = await connection.invoke(method, ...args);
      if (answer.error) flash(answer.error);
    } catch {
      flash("That did not reach the server; try again.");
    } finally {
      busy = false;
      render();
    }
  }

  function flash(text) {
    const banner = $("banner");
    banner.textContent = text;
    banner.hidden = false;
    // The timer is kept on the function itself, so a second message restarts the 2.5 seconds
    // instead of being hidden by the first one's timer. If the connection drops meanwhile, the
    // banner holds the reconnecting notice and is left up.
    clearTimeout(flash.timer);
    flash.timer = setTimeout(() => { if (!connectionLost) banner.hidden = true; }, 2500);
  }

  // An empty queue and no running animation mean the shown state is the newest one known. Without
  // that test a player could act on legal moves that a waiting state has already replaced.
  const canAct = phase => shown && !animation && queue.length === 0 && shown.end === "playing"
    && shown.current === myColor && shown.phase === phase && !busy;

  function roll() { if (canAct("rolling")) ask("Roll"); }
  // The legal check also stops a selected value of -1, which primary may pass on.
  function move(token) { if (canAct("moving") && shown.legal.includes(token)) ask("Move", token); }

  function primary() {
    if (canAct("rolling")) roll();
    else if (canAct("moving")) move(selected);
  }

  function cycle(step) {
    if (!canAct("moving")) return;
    const legal = shown.legal;
    const at = legal.indexOf(selected);
    // Adding the length keeps the index from going negative. With legal tokens 0, 2 and 3, a step
    // of -1 from 0 gives (0 - 1 + 3) % 3 = 2, which is token 3.
    selected = legal[(at + step + legal.length) % legal.length];
  }

  // ---- drawing ----

  let cell = 30;

  // Separates the size on the page from the canvas's own pixels, for sharp drawing on dense
  // screens. A 600 px board at ratio 2 has 1200 canvas pixels and a cell of 80. Tall windows keep
  // 200 px of height free and wide ones 250 px of width; the board does not go below 240. Setting
  // the canvas size clears it, and the next frame paints it again.
  function resize() {
    const main = document.querySelector("main");
    const narrow = window.innerWidth < window.innerHeight;
    const room = narrow ? Math.min(main.clientWidth, main.clientHeight - 200) : Math.min(main.clientWidth - 250, main.clientHeight);
    const size = Math.max(240, Math.floor(room - 16));
    const ratio = window.devicePixelRatio || 1;
    board.style.width = board.style.height = size + "px";
    board.width = board.height = Math.floor(size * ratio);
    cell = board.width / 15;
  }

  function tokenPositions(view, now) {
    const positions = [];
    const moving = animation && animation.view.event && animation.view.event.kind === "move" && animation.duration > 0
      ? animation.view.event : null;
    // While a token moves, the others are placed from the state before the move, so a captured
    // token stays on its square until the mover lands.
    const base = moving ? (shown || animation.view) : view;
    for (let color = 0; color < 4; color++) {
      for (let token = 0; token < 4; token++) {
        // The tokens array is flat, four entries per colour: colour 2, token 1 is entry 9.
        let [x, y] = LudoBoard.cellOf(color, token, base.tokens[color * 4 + token]);
        if (moving && moving.color === color && moving.token === token) {
          // The fraction of the time gone becomes a fractional progress. Moving from 3 to 7 at t =
          // 0.375 gives 4.5, drawn halfway between squares 4 and 5. Walking square by square makes
          // the token follow the track's corners.
          const t = Math.min(1, (now - animation.started) / animation.duration);
          const from = Math.max(0, moving.from);
          const steps = moving.to - from;
          const at = from + steps * t;
          // Leaving the yard has no squares in between (0 to 0), so the token stays in the yard
          // for the first half and then appears on its start square.
          const a = moving.from < 0 && t < 0.5 ? LudoBoard.cellOf(color, token, -1) : LudoBoard.cellOf(color, token, Math.floor(at));
          // Capped at the target, so the token does not head past it on the last step.
          const b = LudoBoard.cellOf(color, token, Math.min(moving.to, Math.floor(at) + 1));
          const f = at - Math.floor(at);
          [x, y] = [a[0] + (b[0] - a[0]) * f, a[1] + (b[1] - a[1]) * f];
        }
        positions.push({ color, token, x, y });
      }
    }
    return positions;
  }

  function frame(now) {
    try {
      draw(now);
    } catch (error) {
      // One bad frame must not stop the next ones.
      console.error(error);
    }
    requestAnimationFrame(frame);
  }

  /** Moves the queue on; also on a timer, so the state keeps up while the browser draws no frames. */
  function advance(now) {
    // Finishing and starting may happen in one call, which leaves no idle gap between two states.
    // A state with duration 0 is finished by the following call.
    if (animation && now - animation.started >= animation.duration) finishAnimation();
    if (!animation && queue.length) startNext(now);
  }

  function draw(now) {
    advance(now);
    // Until the first state has landed, the one being animated is drawn instead.
    const view = shown || (animation && animation.view);
    LudoBoard.drawBoard(ctx, cell);
    if (view) {
      const mine = canAct("moving");
      const pulse = (Math.sin(now / 180) + 1) / 2;
      const positions = tokenPositions(view, now);
      // Tokens sharing a cell sit side by side.
      const groups = new Map();
      for (const p of positions) {
        // Positions are rounded to two decimals so that tokens on the same square get the same key
        // despite floating-point differences.
        const id = `${p.x.toFixed(2)},${p.y.toFixed(2)}`;
        if (!groups.has(id)) groups.set(id, []);
        groups.get(id).push(p);
      }
      for (const group of groups.values()) {
        group.forEach((p, i) => {
          // Centres the group on its square: two tokens shift by -0.11 and 0.11 cells, three by
          // -0.22, 0 and 0.22.
          const spread = group.length > 1 ? (i - (group.length - 1) / 2) * 0.22 : 0;
          p.x += spread;
          const highlighted = mine && p.color === myColor && shown.legal.includes(p.token);
          LudoBoard.drawToken(ctx, cell, p.x, p.y, p.color, highlighted, highlighted && p.token === selected, pulse);
        });
      }
      // Saved after the spreading, so a click is tested against where the tokens were actually
      // painted.
      lastPositions = positions;
      // The random faces are decoration while the roll runs. After that the die comes from the
      // animated event, then from the shown event, then from the view itself.
      const die = animation && now < rollingUntil ? 1 + Math.floor(Math.random() * 6)
        : (animation && animation.view.event && animation.view.event.die) || (view.event && view.event.die) || view.die;
      LudoBoard.drawDie(dieCtx, dieCanvas.width, die, animation && now < rollingUntil);
      updateStatus();
    } else {
      LudoBoard.drawDie(dieCtx, dieCanvas.width, 0, false);
    }
  }

  let lastPositions = [];

  // ---- input ----

  board.addEventListener("click", event => {
    // Browsers hold back sound until the user has acted on the page, so the input handlers call
    // unlock first.
    LudoSound.unlock();
    const rect = board.getBoundingClientRect();
    // Measured as a share of the displayed size, which makes it independent of the pixel ratio:
    // 100 px into a 600 px board is 2.5 cells.
    const x = (event.clientX - rect.left) / rect.width * 15;
    const y = (event.clientY - rect.top) / rect.height * 15;
    if (canAct("rolling")) { roll(); return; }
    if (!canAct("moving")) return;
    // Takes the first legal token of the player within 0.6 cells, so where tokens overlap the
    // lowest number wins.
    const hit = lastPositions.filter(p => p.color === myColor && shown.legal.includes(p.token))
      .find(p => Math.hypot(p.x - x, p.y - y) < 0.6);
    if (hit) move(hit.token);
  });
  dieCanvas.addEventListener("click", () => { LudoSound.unlock(); roll(); });
  $("roll").addEventListener("click", () => { LudoSound.unlock(); roll(); });
  $("back").addEventListener("click", backToHub);
  $("overlay-back").addEventListener("click", overlayBack);
  $("overlay-stay").addEventListener("click", stay);
  $("mute").addEventListener("click", () => { $("mute").textContent = LudoSound.toggle() ? "Sound: on" : "Sound: off"; });
  // The default action is prevented so that Space and Enter do not also press a focused button and
  // Tab does not move the focus. Keys 1 to 4 stand for tokens 0 to 3. Escape closes an open leave
  // question and otherwise acts like the back button.
  document.addEventListener("keydown", event => {
    LudoSound.unlock();
    if (event.key === " " || event.key === "Enter") { event.preventDefault(); primary(); }
    else if (event.key === "ArrowRight" || event.key === "ArrowDown" || event.key === "Tab") { event.preventDefault(); cycle(1); }
    else if (event.key === "ArrowLeft" || event.key === "ArrowUp") { event.preventDefault(); cycle(-1); }
    else if (event.key >= "1" && event.key <= "4") move(Number(event.key) - 1);
    else if (event.key === "m" || event.key === "M") $("mute").click();
    else if (event.key === "Escape") { if ($("overlay").dataset.leaving) stay(); else backToHub(); }
  });
  window.addEventListener("resize", resize);

  // ---- connecting ----

  let connectionLost = false;

  // Used for the first connection and after each reconnect, when the server sees a new connection
  // that has not joined.
  async function join() {
    const answer = await connection.invoke("Join", key);
    if (answer.error) {
      // Comes before stop, because stopping triggers the close handler, which would show its own
      // message if fatal were not yet set.
      fail("This match cannot be played", answer.error);
      await connection.stop();
      return;
    }
    // Set before the state is accepted, so the first rendering can already mark the player's own
    // seat and turn.
    myColor = answer.color;
    accept(answer.match);
  }

  // The canvas is sized and both drawing loops are started before anything can fail, so the board
  // is visible behind an error message. A missing key, bad settings and a failed connection each
  // end in fail.
  async function start() {
    resize();
    requestAnimationFrame(frame);
    setInterval(() => advance(performance.now()), 50);
    if (!key) {
      fail("No match key", "This page needs a match key. Start the match from the hub.");
      return;
    }
    try {
      const response = await fetch("morvix-config.json", { cache: "no-store" });
      if (!response.ok) throw new Error(String(response.status));
      serverUrl = (await response.json()).serverUrl;
      if (typeof serverUrl !== "string" || !/^https?:\/\//.test(serverUrl)) throw new Error("no server address");
      // Paths are appended directly to the address, so it has to end with a slash.
      if (!serverUrl.endsWith("/")) serverUrl += "/";
    } catch {
      fail("The game is incomplete", "Its settings file is missing. Start the match again from the hub.");
      return;
    }
    // Reconnecting makes seven tries with waits that add up to 60 seconds; when all fail, the
    // close handler runs. Credentials are off, so the player is identified by the key sent with
    // Join and not by a cookie.
    connection = new signalR.HubConnectionBuilder()
      .withUrl(serverUrl + "hubs/ludo", { withCredentials: false })
      .withAutomaticReconnect([0, 1000, 2000, 4000, 8000, 15000, 30000])
      .configureLogging(signalR.LogLevel.None)
      .build();
    // Registered before the connection starts, so an update sent right after joining finds its
    // handler.
    connection.on("update", accept);
    connection.onreconnecting(() => {
      connectionLost = true;
      $("banner").textContent = "Connection lost. Reconnecting…";
      $("banner").hidden = false;
    });
    connection.onreconnected(async () => {
      connectionLost = false;
      $("banner").hidden = true;
      try { await join(); } catch { flash("Could not rejoin the match; retrying…"); }
    });
    connection.onclose(() => {
      // The connection also closes after a refused join or a finished match; those already show
      // their own message, which must stay.
      if (!fatal && !(shown && shown.end !== "playing")) {
        fail("Connection lost", "The server cannot be reached. Open the match again from the hub to continue where you left off.");
      }
    });
    // Automatic reconnecting does not cover the first start, so a failure here ends in an error
    // instead of another try.
    try {
      await connection.start();
      await join();
    } catch {
      fail("Connection failed", "The game server cannot be reached. Check your connection and open the match again from the hub.");
    }
  }

  start();
})();
