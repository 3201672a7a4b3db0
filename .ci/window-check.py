#!/usr/bin/env python3
"""Presses the real window as a player would, under Xvfb with a window manager.

For each screen given (WIDTHxHEIGHT), starts a fresh X server and openbox, opens the game with a fresh
preference file and --trace-ui, and checks that the window has the size that screen gives it. Then it
presses MAP, SETTINGS, CHARACTERS and PLAY with xdotool at the centre of where each is drawn (as the
game's trace reports the drawn rectangles) and checks that each opens its panel, going home in between
(MAP also with a click whose press and release arrive together, and left with a quick Escape);
in the match, it drags from the player's tower to another where they are drawn and checks that the line
is laid. Nothing is looked up by name in the game: the presses go through the X server.

Usage: window-check.py GAME_DLL OUTDIR SCREEN=EXPECTED_WINDOW[@DISPLAY] ...   (e.g. 1920x1400=540x1170@41)
Prints one line per check; exits 0 when all passed.
"""
import os
import re
import subprocess
import sys
import tempfile
import threading
import time

WAIT = 20.0  # seconds any one thing may take to show


class Game:
    """The game's process and the latest value of each trace line."""

    def __init__(self, cmd, env, log_path):
        self.state = {}
        self.lines = []
        self.cond = threading.Condition()
        self.log = open(log_path, "w")
        self.proc = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stderr:
            self.log.write(line)
            self.log.flush()
            m = re.match(r"ui: (panel \S+|button \S+|tower \S+|line \S+ \S+) (.*)$", line.rstrip("\n"))
            if not m:
                continue
            with self.cond:
                key, value = m.group(1), m.group(2)
                if value == "gone":
                    self.state.pop(key, None)
                else:
                    self.state[key] = value
                self.lines.append((key, value))
                self.cond.notify_all()

    def wait(self, test, what, timeout=WAIT):
        deadline = time.monotonic() + timeout
        with self.cond:
            while True:
                found = test(self.state)
                if found:
                    return found
                left = deadline - time.monotonic()
                if left <= 0 or self.proc.poll() is not None:
                    raise RuntimeError(f"timed out waiting for {what}")
                self.cond.wait(min(left, 0.5))

    def stop(self):
        if self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(5)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        self.log.close()


def xdo(env, *args, timeout=10):
    return subprocess.run(["xdotool", *args], env=env, capture_output=True, text=True, timeout=timeout)


def find_window(env):
    deadline = time.monotonic() + WAIT * 2
    while time.monotonic() < deadline:
        try:
            r = xdo(env, "search", "--onlyvisible", "--name", "^Stickline$", timeout=5)
            ids = r.stdout.split()
            if ids:
                return ids[0]
        except subprocess.TimeoutExpired:
            pass
        time.sleep(0.3)
    raise RuntimeError("the window did not appear")


def client_size(env, window):
    r = subprocess.run(["xwininfo", "-id", window], env=env, capture_output=True, text=True, timeout=10)
    w = re.search(r"Width: (\d+)", r.stdout)
    h = re.search(r"Height: (\d+)", r.stdout)
    return (int(w.group(1)), int(h.group(1))) if w and h else None


def centre(rect):
    x, y, w, h = (float(v) for v in rect.split())
    return round(x + w / 2), round(y + h / 2)


def press(env, window, at, hold=0.08):
    # Hover first, then a short press, as a hand on a mouse does.
    xdo(env, "mousemove", "--window", window, str(at[0]), str(at[1]))
    time.sleep(0.15)
    xdo(env, "mousedown", "1")
    time.sleep(hold)
    xdo(env, "mouseup", "1")


def click(env, window, at):
    # Press and release sent together, as a touchpad tap or a quick click reaches the window.
    xdo(env, "mousemove", "--window", window, str(at[0]), str(at[1]))
    time.sleep(0.15)
    xdo(env, "click", "1")


def drag(env, window, start, end, steps=14):
    xdo(env, "mousemove", "--window", window, str(start[0]), str(start[1]))
    time.sleep(0.15)
    xdo(env, "mousedown", "1")
    time.sleep(0.08)
    for i in range(1, steps + 1):
        x = round(start[0] + (end[0] - start[0]) * i / steps)
        y = round(start[1] + (end[1] - start[1]) * i / steps)
        xdo(env, "mousemove", "--window", window, str(x), str(y))
        time.sleep(0.03)
    time.sleep(0.1)
    xdo(env, "mouseup", "1")


def shown(panel):
    return lambda s: s.get("panel " + panel) == "shown"


def button(name):
    return lambda s: s.get("button " + name)


def check_screen(dll, outdir, screen, expected, display, results):
    tag = screen
    folder = tempfile.mkdtemp(prefix="stickline-window-check-")
    read_fd, write_fd = os.pipe()
    # A display number given is used as it is; otherwise the server takes the first free one.
    where = [":" + display] if display else ["-displayfd", str(write_fd)]
    xvfb = subprocess.Popen(["Xvfb", *where, "-screen", "0", screen + "x24", "-nolisten", "tcp"],
                            pass_fds=(write_fd,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write_fd)
    procs = [xvfb]
    game = None
    try:
        if display:
            os.close(read_fd)
            number = display
            deadline = time.monotonic() + WAIT
            while not os.path.exists(f"/tmp/.X11-unix/X{number}") and time.monotonic() < deadline and xvfb.poll() is None:
                time.sleep(0.1)
        else:
            with os.fdopen(read_fd) as f:
                number = f.readline().strip()
        if not number or xvfb.poll() is not None:
            raise RuntimeError("Xvfb did not start")
        env = dict(os.environ, DISPLAY=":" + number)
        procs.append(subprocess.Popen(["openbox"], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL))
        game = Game(["dotnet", dll, "--prefs", os.path.join(folder, "prefs.json"), "--trace-ui"], env,
                    os.path.join(outdir, f"window-check-{tag}.log"))
        window = find_window(env)

        def record(name, ok, note=""):
            results.append((f"{tag} {name}", ok, note))
            print(f"[ci] window check {tag}: {name}: {'passed' if ok else 'FAILED'}{(' - ' + note) if note else ''}", flush=True)

        def step(name, fn):
            try:
                note = fn() or ""
                record(name, True, note)
                return True
            except (RuntimeError, subprocess.TimeoutExpired) as e:
                record(name, False, str(e))
                return False

        game.wait(shown("pnHome"), "the home panel")
        game.wait(button("btnLevelMap"), "the MAP button")
        # Fitting the window to the screen happens at start; the size settles before the first presses.
        time.sleep(0.5)
        size = client_size(env, window)
        step("window size", lambda: None if size == expected else (_ for _ in ()).throw(
            RuntimeError(f"the window is {size}, expected {expected}")))

        def opens(button_name, panel, back=None, near_top=False, quick=False):
            def run():
                rect = game.wait(button(button_name), button_name)
                at = centre(rect)
                if near_top:
                    # Just inside the top of what is drawn: the part a sinking face leaves.
                    at = (at[0], round(float(rect.split()[1]) + 2))
                (click if quick else press)(env, window, at)
                game.wait(shown(panel), f"{panel} after pressing {button_name} at {at}")
                if back:
                    back_at = centre(game.wait(button(back[0]), back[0]))
                    press(env, window, back_at)
                    game.wait(back[1], f"going back with {back[0]}")
                    time.sleep(0.3)
                return f"pressed at {at}"
            return run

        step("MAP opens the level map", opens("btnLevelMap", "pnLevelMap", ("btnHome", shown("pnHome"))))
        step("MAP pressed near its top opens the level map",
             opens("btnLevelMap", "pnLevelMap", ("btnHome", shown("pnHome")), near_top=True))
        step("a quick click on MAP opens the level map",
             opens("btnLevelMap", "pnLevelMap", ("btnHome", shown("pnHome")), quick=True))
        def quick_escape():
            press(env, window, centre(game.wait(button("btnLevelMap"), "btnLevelMap")))
            game.wait(shown("pnLevelMap"), "the level map")
            time.sleep(0.3)
            # Down and up together, as a quick tap on a key reaches the window.
            xdo(env, "key", "--delay", "0", "Escape")
            game.wait(shown("pnHome"), "the home panel after a quick Escape")
            time.sleep(0.3)

        step("a quick Escape on the level map goes home", quick_escape)
        step("SETTINGS opens the settings", opens("btnSetting", "settings",
                                                  ("btnSetting", lambda s: s.get("panel settings") == "hidden")))
        step("CHARACTERS opens the shop", opens("btnShop", "pnBuyStickMan", ("btnHome", shown("pnHome"))))
        if step("PLAY starts a match", opens("btnPlay", "pnGamePlay")):
            def lay():
                def towers(s):
                    mine = [(k[6:], v) for k, v in s.items() if k.startswith("tower ") and v.startswith("Player ")]
                    others = [(k[6:], v) for k, v in s.items() if k.startswith("tower ") and not v.startswith("Player ")]
                    return (mine[0], others[0]) if mine and others else None
                (a, av), (b, bv) = game.wait(towers, "two towers on screen")
                time.sleep(1.0)
                # The latest places, once the field has settled.
                av, bv = game.state["tower " + a], game.state["tower " + b]
                start = tuple(round(float(v)) for v in av.split()[1:3])
                end = tuple(round(float(v)) for v in bv.split()[1:3])
                drag(env, window, start, end)
                game.wait(lambda s: s.get(f"line {a} {b}") == "laid", f"the line {a} -> {b}")
                return f"dragged {a} {start} -> {b} {end}"
            step("a drag between two towers lays a line", lay)
    except (RuntimeError, subprocess.TimeoutExpired, OSError) as e:
        results.append((f"{tag} start", False, str(e)))
        print(f"[ci] window check {tag}: FAILED - {e}", flush=True)
    finally:
        if game:
            game.stop()
        for p in reversed(procs):
            if p.poll() is None:
                p.terminate()
                try:
                    p.wait(5)
                except subprocess.TimeoutExpired:
                    p.kill()


def main():
    if len(sys.argv) < 4:
        sys.exit(__doc__)
    dll, outdir = sys.argv[1], sys.argv[2]
    results = []
    for arg in sys.argv[3:]:
        screen, window = arg.split("=")
        window, _, display = window.partition("@")
        w, h = (int(v) for v in window.split("x"))
        check_screen(dll, outdir, screen, (w, h), display, results)
    failed = [r for r in results if not r[1]]
    print(f"[ci] window check: {len(results) - len(failed)} passed, {len(failed)} failed", flush=True)
    sys.exit(1 if failed or not results else 0)


if __name__ == "__main__":
    main()
