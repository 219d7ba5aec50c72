"""Drives the real hub through its automation port to the math leaderboard and waits until it rests.

Usage: menu_window_driver.py PORT KEY_FILE ROWS [SCREENSHOT.png]
Signs in as a guest, opens the math game's leaderboard, waits until ROWS ranked rows are listed and
the frame counter shows the window drawing no more than the board's countdown asks, then exits 0.
"""
import base64
import json
import socket
import sys
import time


class Hub:
    def __init__(self, port, key):
        deadline = time.monotonic() + 60
        while True:
            try:
                self.socket = socket.create_connection(("127.0.0.1", port), timeout=30)
                break
            except OSError:
                if time.monotonic() > deadline:
                    raise
                time.sleep(0.2)
        self.stream = self.socket.makefile("rw", encoding="utf-8", newline="\n")
        self.call("auth", key=key)

    def call(self, command, **fields):
        fields["command"] = command
        self.stream.write(json.dumps(fields) + "\n")
        self.stream.flush()
        answer = json.loads(self.stream.readline())
        if not answer.get("ok"):
            raise RuntimeError(f"{command}: {answer.get('error')}")
        return answer

    def nodes(self):
        return self.call("tree")["nodes"]


def until(hub, what, condition, seconds=90):
    deadline = time.monotonic() + seconds
    while True:
        found = condition()
        if found:
            return found
        if time.monotonic() > deadline:
            shown = "\n".join(n["path"] for n in hub.nodes() if n["visible"])
            sys.exit(f"menu_window_driver: timed out waiting for {what}; shown now:\n{shown}")
        time.sleep(0.25)


def interactive(hub, suffix):
    return next((n["path"] for n in hub.nodes() if n["path"].endswith(suffix) and n["interactive"]), None)


def closed_cover(hub):
    for cover in ("DialogueWindow/Window/ConfirmButton", "DailyRewardPanel/Panel/CloseButton"):
        if path := interactive(hub, cover):
            hub.call("click", path=path)
            return True
    return False


def ranked_rows(hub):
    return [n for n in hub.nodes() if "/LeaderboardList" in n["path"] and n["name"].startswith("LeaderboardItem")]


def main():
    port, key_file, rows = int(sys.argv[1]), sys.argv[2], int(sys.argv[3])
    screenshot = sys.argv[4] if len(sys.argv) > 4 else None
    with open(key_file, encoding="utf-8") as f:
        hub = Hub(port, f.read().strip())
    guest = until(hub, "the guest button", lambda: interactive(hub, "/GuestLoginButton"))
    hub.call("click", path=guest)
    # The notice and the daily reward calendar greet a new player; close them, then play math.
    def math_played():
        if closed_cover(hub):
            return False
        play = interactive(hub, "TokenTabPanel/MathCard/PlayButton")
        return play is not None and hub.call("click", path=play)["hit"] == play
    until(hub, "the math card", math_played)
    until(hub, f"{rows} leaderboard rows", lambda: len(ranked_rows(hub)) >= rows)
    # At rest: three 2-second spans in a row with no cover shown (the notice comes 3 s after the menu
    # opens) and no more frames drawn than the countdown's one a second.
    calm = []
    def resting():
        if closed_cover(hub):
            calm.clear()
            return False
        first = hub.call("frame")["drawn"]
        time.sleep(2)
        calm.append(hub.call("frame")["drawn"] - first <= 3)
        return len(calm) >= 3 and all(calm[-3:])
    until(hub, "the screen to rest", resting, seconds=180)
    if screenshot:
        with open(screenshot, "wb") as f:
            f.write(base64.b64decode(hub.call("screenshot")["png"]))


main()
