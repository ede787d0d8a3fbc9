#!/usr/bin/env python3
"""Ends the game with SIGKILL or SIGTERM at random moments after won levels and checks that the
saved level is never below the last patient the player met (the last start window in the log).

    python3 tools/kill-after-wins.py --runs 150 [--window] [--patients 2-5] [--parallel 1] [--seed 1]
                                     [--game PATH/quietbrook.dll]

Each run starts on a fresh data folder with the right-answer bot, waits until the log shows the
start window of a patient drawn at random (--patients, 2 to 5), waits a further random moment (0
to 40 ms), then sends the signal, SIGKILL and SIGTERM in turn. A window run needs a display (run
the script under xvfb-run -a, so the signal goes to the game itself) and plays at a human pace:
about 80 s to the second patient. Prints one line per failure and a summary; exits 1 when any run
saved a level below the last patient met. Standard library only. Not part of the test suite.
"""
import argparse
import concurrent.futures
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_GAME = os.path.join(HERE, "..", "src", "Quietbrook.Desktop", "bin", "Debug", "net10.0", "quietbrook.dll")
MET = re.compile(r"^Start window: Patient (\d+)", re.MULTILINE)
LEVEL = re.compile(r'^\{"level":(-?\d+),')


def patients_met(log):
    try:
        with open(log, encoding="utf-8", errors="replace") as f:
            return [int(n) for n in MET.findall(f.read())]
    except FileNotFoundError:
        return []


def saved_level(game, data):
    save = os.path.join(data, "UserData")
    if not os.path.exists(save):
        return None, "no save"
    p = subprocess.run(["dotnet", game, "save", "decode", save, "--data-dir", data],
                       capture_output=True, text=True, timeout=120)
    m = LEVEL.match(p.stdout)
    return (int(m.group(1)), "") if m else (None, p.stderr.strip())


def one_run(game, window, sig, target, delay, limit):
    data = tempfile.mkdtemp(prefix="qb-kill-")
    args = ["dotnet", game, "--data-dir", data, "--autoplay", "right"]
    if not window:
        args.append("--headless")
    log = os.path.join(data, "player.log")
    p = subprocess.Popen(args, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    started = time.monotonic()
    try:
        # Waits for what the game shows, polling its log; the limit only catches a run that hangs.
        while max(patients_met(log), default=0) < target and p.poll() is None:
            if time.monotonic() - started > limit:
                return data, None, None, "the patient never came"
            time.sleep(0.002)
        if p.poll() is not None:
            return data, None, None, "the run ended before the signal"
        time.sleep(delay)
        p.send_signal(sig)
        code = p.wait(timeout=limit)
    finally:
        if p.poll() is None:
            p.kill()
            p.wait()
    met = max(patients_met(log), default=0)
    level, why = saved_level(game, data)
    return data, met, level, why if level is None else f"exit {code}"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=150)
    ap.add_argument("--window", action="store_true")
    ap.add_argument("--patients", default="2-5")
    ap.add_argument("--parallel", type=int, default=1)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--game", default=DEFAULT_GAME)
    ap.add_argument("--limit", type=float, default=600.0)
    a = ap.parse_args()
    low, high = (int(x) for x in a.patients.split("-"))
    rng = random.Random(a.seed)
    plan = [(signal.SIGKILL if n % 2 == 0 else signal.SIGTERM, rng.randint(low, high), rng.uniform(0, 0.04)) for n in range(a.runs)]
    game = os.path.abspath(a.game)
    tally = {"SIGKILL": [0, 0], "SIGTERM": [0, 0]}
    with concurrent.futures.ThreadPoolExecutor(max_workers=a.parallel) as pool:
        results = list(pool.map(lambda run: one_run(game, a.window, run[0], run[1], run[2], a.limit), plan))
    for n, ((sig, target, delay), (data, met, level, said)) in enumerate(zip(plan, results)):
        name = signal.Signals(sig).name
        tally[name][0] += 1
        if met is None or level is None or level < met:
            tally[name][1] += 1
            print(f"run {n} ({name} after patient {target} + {delay * 1000:.0f} ms): met patient {met}, saved level {level} ({said}); kept {data}")
        else:
            shutil.rmtree(data, ignore_errors=True)
    mode = "window" if a.window else "headless"
    for name, (runs, bad) in tally.items():
        print(f"{mode} {name}: {runs} runs, {bad} saved a level below the last patient met")
    return 1 if any(bad for _, bad in tally.values()) else 0


if __name__ == "__main__":
    sys.exit(main())
