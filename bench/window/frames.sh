#!/usr/bin/env bash
# Frame times in the window, the game against a bare Raylib-cs window of the same size
# (bench/startup/BareWindow, one cube), run in turn so both see the same machine. Each game run
# starts a level from a data folder with it saved, closes the start-up advert, wins the level, stays
# on the win card, presses on and closes the advert that follows. Every frame is given a `dt` line,
# so game time, and with it what is drawn, is the same however fast the frames go. Uncapped.
# Prints each run, then per level the medians over the runs of the game's and the bare window's
# p50/p95, the result card's and the adverts' frames (pooled over the levels), as a Markdown table.
# Run under a display of the size to measure, e.g.
#   xvfb-run -a -s "-screen 0 1200x2000x24" bench/window/frames.sh      # a 1012x1800 window
# Options: RUNS per level (default 3), LEVELS (default "0 1 2 3 4 5"), GAME_DLL (another build),
# BEFORE_DLL (an older build, run in turn with the two others and given its own columns).
# SHOTS=DIR takes pictures instead of times: one run a level of each build, the same moments of the
# same scripts (start screen, three in play, the win card, the adverts), saved under DIR/game (and
# DIR/before), and with BEFORE_DLL the pixels that differ, per picture, compared by ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/../.."
# A given build is used as it stands, so runs can go on while the tree is rebuilt.
[ -n "${GAME_DLL:-}" ] || dotnet build -c Release src/Tapfield -v q -nologo >/dev/null
[ -n "${SHOTS:-}" ] || dotnet build -c Release bench/startup/BareWindow -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

python3 - "$work" <<'PY'
import json, os, statistics, subprocess, sys

work = sys.argv[1]
runs = int(os.environ.get("RUNS", "3"))
levels = [int(x) for x in os.environ.get("LEVELS", "0 1 2 3 4 5").split()]
game = ["dotnet", os.environ.get("GAME_DLL", "src/Tapfield/bin/Release/net10.0/Tapfield.dll")]
before = ["dotnet", os.environ["BEFORE_DLL"]] if os.environ.get("BEFORE_DLL") else None
bare = ["dotnet", "bench/startup/BareWindow/bin/Release/net10.0/BareWindow.dll"]
names = ["race", "candy", "tug of war", "marbles", "glass bridge", "duel"]

# Winning input, frames counted from the start screen's tap (frame 1).
tug = "".join(f"{f} click @Meter\n" for f in range(11, 701, 6))
glass = "".join(f"{21 + 90 * i} click btn{s}\n" for i, s in enumerate(["Right", "Left", "Left", "Right", "Left", "Right"]))
wins = [
    "6 down 540 1300\n181 up 540 1300\n411 down 540 1300\n601 up 540 1300\n831 down 540 1300\n1021 up 540 1300\n",
    "6 down @Candy\n701 up 540 960\n",
    tug,
    "11 down 540 1300\n161 up 540 1300\n371 down 540 1300\n372 up 540 1300\n581 down 540 1300\n582 up 540 1300\n"
    "791 down 540 1300\n792 up 540 1300\n1001 down 540 1300\n1002 up 540 1300\n",
    glass,
    "11 down 540 500\n1001 up 540 500\n",
]
TAP, NEXT, CLOSE, FRAMES = 420, 420 + 1700, 420 + 2000, 420 + 2200

def script(level):
    lines = [(f, "dt 0.0166667") for f in range(1, FRAMES + 1)]
    lines += [(380, "click btnCloseAd"), (TAP, "click btnTap"), (NEXT, "click btnNextLevel"), (CLOSE, "click btnCloseAd")]
    for line in wins[level].splitlines():
        f, rest = line.split(" ", 1)
        lines.append((int(f) + TAP - 1, rest))
    lines.sort(key=lambda x: x[0])
    return "".join(f"{f} {e}\n" for f, e in lines)

# Moments for SHOTS: the start-up advert, the start screen, three in play, the win card, the advert after it.
MOMENTS = [(300, "advert-start"), (TAP - 2, "start"), (TAP + 60, "play-1"), (TAP + 400, "play-2"), (TAP + 800, "play-3"),
           (NEXT - 2, "card"), (CLOSE - 2, "advert-next")]

def run_game(level, n, build=None, shots=None):
    d = os.path.join(work, f"l{level}-{n}-{'before' if build else 'game'}")
    os.makedirs(d)
    with open(os.path.join(d, "prefs.json"), "w") as f:
        f.write(json.dumps({"LEVEL_KEY_INDEX": level}))
    lines = script(level).splitlines(keepends=True)
    if shots:
        lines += [f"{at} shot {names[level].replace(' ', '-')}-{what}\n" for at, what in MOMENTS]
    with open(os.path.join(d, "play.txt"), "w") as f:
        f.write("".join(sorted(lines, key=lambda line: int(line.split()[0]))))
    extra = ["--screenshot-dir", shots] if shots else []
    subprocess.run((build or game) + ["--data-dir", d, "--seed", "1", "--fps", "0", "--frames", str(FRAMES),
                           "--input", os.path.join(d, "play.txt"), "--report", os.path.join(d, "r.json")] + extra,
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
    return json.load(open(os.path.join(d, "r.json")))

if os.environ.get("SHOTS"):
    out = os.path.abspath(os.environ["SHOTS"])
    for k in (["before", "game"] if before else ["game"]):
        os.makedirs(os.path.join(out, k), exist_ok=True)
    for level in levels:
        if before: run_game(level, 0, before, os.path.join(out, "before"))
        run_game(level, 0, None, os.path.join(out, "game"))
    if before:
        for name in sorted(os.listdir(os.path.join(out, "game"))):
            a, b = os.path.join(out, "before", name), os.path.join(out, "game", name)
            diff = os.path.join(out, "diff-" + name)
            r = subprocess.run(["compare", "-metric", "AE", a, b, diff], capture_output=True, text=True)
            pixels = r.stderr.strip().split()[0] if r.stderr.strip() else "?"
            if pixels == "0": os.remove(diff)
            print(f"{name}: {pixels} pixels differ", flush=True)
    sys.exit(0)

def run_bare():
    out = subprocess.run(bare + ["--frames", "1500", "--times"], capture_output=True, text=True, check=True).stdout.split()
    return out[0], float(out[2]), float(out[4])

med = statistics.median
kinds = ["before", "game"] if before else ["game"]
rows, bares = [], []
pooled = {k: {"result card": [], "adverts": []} for k in kinds}
for level in levels:
    got = {k: [] for k in kinds}
    b = []
    for n in range(runs):
        for k in kinds:
            r = run_game(level, n, before if k == "before" else None)
            l, c, a = r["levelFrameMs"], r["cardFrameMs"], r["advertFrameMs"]
            got[k].append((l["p50"], l["p95"]))
            if c["frames"]: pooled[k]["result card"].append((c["p50"], c["p95"]))
            if a["frames"]: pooled[k]["adverts"].append((a["p50"], a["p95"]))
            print(f"{names[level]} run {n + 1} {k}: level {l['frames']} frames p50 {l['p50']} p95 {l['p95']}"
                  f" | card {c['frames']} p95 {c['p95']} | advert {a['frames']} p95 {a['p95']}"
                  f" | allocated/frame level {r.get('levelAllocatedBytesPerFrame')} card {r.get('cardAllocatedBytesPerFrame')}"
                  f" advert {r.get('advertAllocatedBytesPerFrame')} | peak {r['peakWorkingSetMb']} MB", flush=True)
        size, b50, b95 = run_bare()
        b.append((b50, b95))
        bares.append((b50, b95))
        print(f"{names[level]} run {n + 1} bare {size}: p50 {b50} p95 {b95}", flush=True)
    rows.append((names[level], {k: (med(x for x, _ in got[k]), med(y for _, y in got[k])) for k in kinds},
                 (med(x for x, _ in b), med(y for _, y in b))))
bare_all = (med(x for x, _ in bares), med(y for _, y in bares))
for name in ("result card", "adverts"):
    if all(pooled[k][name] for k in kinds):
        rows.append((name, {k: (med(x for x, _ in pooled[k][name]), med(y for _, y in pooled[k][name])) for k in kinds}, bare_all))

load = open("/proc/loadavg").read().split()[:3]
print(f"\nwindow {size}, medians of {runs} runs a level, load average {' '.join(load)}\n")
head = "| frames of |" + "".join(f" {k} p50 | {k} p95 |" for k in kinds) + " bare p50 | bare p95 |" + "".join(f" {k} p95 / bare p95 |" for k in kinds)
print(head)
print("|" + " --- |" * (head.count("|") - 1))
for name, g, (b50, b95) in rows:
    cells = "".join(f" {g[k][0]:.2f} ms | {g[k][1]:.2f} ms |" for k in kinds)
    ratios = "".join(f" x{g[k][1] / b95:.2f} |" for k in kinds)
    print(f"| {name} |{cells} {b50:.2f} ms | {b95:.2f} ms |{ratios}")
PY
