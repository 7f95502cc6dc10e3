#!/usr/bin/env python3
"""Plays the Windows build under Wine in a window on a virtual X display, as a player would, and checks what stays.

`wine-check.py PROGRAM_EXE WORK_DIR` with DISPLAY and WINEPREFIX set by scripts/wine-check.sh: a first run by clicks
(policy, language, game), taps on the tap button, a close with Alt+F4, then a second start that must come back with
the money and the log readable. The data must land in Windows' local application data folder. Every failure is one
line saying what did not happen.
"""
import http.server
import json
import os
import sqlite3
import subprocess
import sys
import threading
import time

PATIENCE = 90  # seconds; Wine's first window in a fresh prefix is slow
TAPS = 7


def fail(problem):
    sys.exit(f"scripts/wine-check: {problem}")


def until(what, check, patience=PATIENCE):
    end = time.monotonic() + patience
    while time.monotonic() < end:
        found = check()
        if found:
            return found
        time.sleep(0.2)
    fail(f"waited {patience} s for {what}")


class Quiet(http.server.BaseHTTPRequestHandler):
    def do_GET(self):  # noqa: N802 - the server's own name
        self.send_response(200)
        self.send_header("Content-Length", "2")
        self.end_headers()
        self.wfile.write(b"ok")

    def log_message(self, *args):
        pass


class Game:
    def __init__(self, exe, work, settings, data):
        self.exe, self.work, self.settings, self.data = exe, work, settings, data
        self.map_file = os.path.join(work, "buttons.json")
        self.process = None
        self.window = None

    def start(self):
        if os.path.exists(self.map_file):
            os.remove(self.map_file)
        log = open(os.path.join(self.work, "window-output.txt"), "ab")
        self.process = subprocess.Popen(
            ["wine", self.exe, "--settings", windows_path(self.settings), "--button-map", windows_path(self.map_file), "--seed", "0"],
            stdout=log, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL)
        self.window = until("the game's window to open", self.find_window)

    def find_window(self):
        if self.process.poll() is not None:
            fail(f"the game ended with {self.process.returncode} before its window opened; see {self.work}/window-output.txt")
        found = subprocess.run(["xdotool", "search", "--onlyvisible", "--class", "tapgame.exe"], capture_output=True, text=True)
        return found.stdout.split()[0] if found.returncode == 0 and found.stdout.split() else None

    def map(self):
        try:
            with open(self.map_file, encoding="utf-8") as f:
                return json.load(f)
        except (FileNotFoundError, json.JSONDecodeError):
            return None

    def button(self, operation, code=None, name=None):
        def on_top():
            shown = self.map()
            for b in (shown or {}).get("buttons", []):
                if b["onTop"] and (b["name"] == name if name else b["operation"] == operation and (code is None or b["code"] == code)):
                    return b
            return None
        return until(f"the button {name or operation} {'' if code is None else code} to be on screen and on top", on_top)

    def click(self, operation=None, code=None, name=None, times=1):
        b = self.button(operation, code, name)
        x, y = round(b["x"] + b["width"] / 2), round(b["y"] + b["height"] / 2)
        repeat = ["--repeat", str(times), "--delay", "60"] if times > 1 else []
        xdotool("mousemove", "--window", self.window, str(x), str(y), "click", *repeat, "1")

    def close(self):
        xdotool("windowfocus", "--sync", self.window)
        xdotool("key", "--window", self.window, "alt+F4")
        try:
            code = self.process.wait(PATIENCE)
        except subprocess.TimeoutExpired:
            self.process.kill()
            fail(f"the game did not end within {PATIENCE} s of Alt+F4")
        if code != 0:
            fail(f"the game ended with {code} after Alt+F4; see {self.work}/window-output.txt")

    def stored(self, key):
        path = os.path.join(self.data, "preferences.db")
        if not os.path.exists(path):
            fail(f"no saved game in Windows' local application data folder ({path})")
        with sqlite3.connect(f"file:{path}?mode=ro", uri=True) as db:
            row = db.execute("SELECT value FROM prefs WHERE key = ?", (key,)).fetchone()
        return row[0] if row else 0


def windows_path(path):
    return "Z:" + path.replace("/", "\\")


def xdotool(*arguments):
    done = subprocess.run(["xdotool", *arguments], capture_output=True, text=True, timeout=PATIENCE)
    if done.returncode != 0:
        fail(f"xdotool {' '.join(arguments)} failed: {done.stderr.strip()}")


def main(exe, work):
    server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Quiet)
    threading.Thread(target=server.serve_forever, daemon=True).start()
    settings = os.path.join(work, "settings.json")
    with open(settings, "w", encoding="utf-8") as f:
        json.dump({"probeAddresses": [f"http://127.0.0.1:{server.server_address[1]}/"], "adLoadSeconds": 0.2,
                   "windowWidth": 450, "windowHeight": 800}, f)
    user = os.environ.get("USER") or os.environ.get("LOGNAME") or "root"
    data = os.path.join(os.environ["WINEPREFIX"], "drive_c", "users", user, "AppData", "Local", "TapGame")

    game = Game(exe, work, settings, data)
    started = time.monotonic()
    game.start()
    game.click("AcceptPolicy")
    game.click("ChooseLangInStart", 3)
    game.click("AcceptLang")
    game.click("ChoiseGameFunc", 1)
    game.click(name="TapButton", times=TAPS)
    # Fewer taps than a progress save waits for: only the save on closing stores them.
    time.sleep(1)
    game.close()
    money = game.stored("BrawlMoney")
    if money != TAPS:
        fail(f"after {TAPS} taps and a close the saved money is {money}, expected {TAPS}")

    game.start()
    game.button(None, name="TapButton")
    game.click(name="TapButton")
    time.sleep(1)
    game.close()
    if game.stored("BrawlMoney") != TAPS + 1:
        fail(f"the second start did not go on from the saved money: {game.stored('BrawlMoney')}, expected {TAPS + 1}")
    with open(os.path.join(data, "tapgame.log"), encoding="utf-8") as f:
        log = f.read()
    if "Интернет есть" not in log:
        fail(f"the log in {data} lacks the line 'Интернет есть' in readable Russian")
    print(f"scripts/wine-check: the window: first run by clicks, {TAPS} taps stored by the close, a second start went on "
          f"from them; data in {data}; {time.monotonic() - started:.0f} s")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
