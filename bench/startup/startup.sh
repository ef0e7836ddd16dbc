#!/usr/bin/env bash
# Start-up and memory of the game against a bare Raylib-cs window (one cube, the same window size),
# native (published) and JIT, five runs each in turn; prints the medians and the ratios.
#   start to first frame: the whole process with --frames 1, wall time, fresh data folder each run;
#   peak working set: the whole six-level session the window tests record, in the window, adverts and
#   sound on, against the bare window's own peak.
# Start-up runs with no sound device (the bare window has none either, and closing a PulseAudio
# device at exit waits for its stream to drain); the session runs with sound through a null sink.
# Each binary runs once untimed first, so every timed run finds the files in the page cache.
# Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" bench/startup/startup.sh
# Options: GAME_DLL, GAME_NATIVE (see below), RUNS (default 5), SESSION_RUNS (default 3), SESSION (default artifacts/whole-run/whole-run.txt,
# which `dotnet test --filter WholeRunWindowTests` writes; its seed is 21).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${RUNS:-5}
session_runs=${SESSION_RUNS:-3}
session=${SESSION:-artifacts/whole-run/whole-run.txt}
out=bench/startup/out
mkdir -p "$out"

echo "building..." >&2
dotnet build -c Release src/Tapfield -v q -nologo >/dev/null
dotnet build -c Release bench/startup/BareWindow -v q -nologo >/dev/null
dotnet publish src/Tapfield -c Release -o "$out/game" -v q -nologo >/dev/null
dotnet publish bench/startup/BareWindow -c Release -o "$out/bare" -v q -nologo >/dev/null

# Sound on: a null sink when no sound server is running, stopped again at the end.
started_pulse=""
if command -v pulseaudio >/dev/null && ! pulseaudio --check 2>/dev/null; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 --disallow-exit -n \
    --load=module-null-sink --load=module-native-protocol-unix >/dev/null 2>&1 && started_pulse=yes
fi
trap '[ -n "$started_pulse" ] && pulseaudio --kill 2>/dev/null; true' EXIT

python3 - "$runs" "$session_runs" "$session" "$out" <<'PY'
import json, os, shutil, statistics, subprocess, sys, tempfile, time

runs, session_runs, session, out = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3], sys.argv[4]
# GAME_DLL and GAME_NATIVE measure another build of the game instead (an older checkout, say).
game_dll = os.environ.get("GAME_DLL", "src/Tapfield/bin/Release/net10.0/Tapfield.dll")
game_native = os.environ.get("GAME_NATIVE", f"{out}/game/Tapfield")
bare_dll = "bench/startup/BareWindow/bin/Release/net10.0/BareWindow.dll"
builds = {
    "native": ([game_native], [f"{out}/bare/BareWindow"]),
    "jit": (["dotnet", game_dll], ["dotnet", bare_dll]),
}

silent = dict(os.environ, PULSE_SERVER="unix:/nonexistent", ALSA_CONFIG_PATH="/dev/null")

def run(cmd, env=None):
    """Wall seconds and peak resident MiB of one whole process."""
    start = time.perf_counter()
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
    _, status, usage = os.wait4(p.pid, 0)
    wall = time.perf_counter() - start
    if os.waitstatus_to_exitcode(status) != 0:
        sys.exit(f"{' '.join(cmd)} failed with {os.waitstatus_to_exitcode(status)}")
    return wall, usage.ru_maxrss / 1024

def game_args(data, extra):
    return ["--data-dir", data, "--seed", "21", *extra]

def median(xs):
    return statistics.median(xs)

print(f"start to first frame (--frames 1), median of {runs}:")
for name, (game, bare) in builds.items():
    g, b = [], []
    for i in range(runs + 1):
        data = tempfile.mkdtemp()
        g.append(run(game + game_args(data, ["--frames", "1"]), silent))
        shutil.rmtree(data)
        b.append(run(bare + ["--frames", "1"], silent))
    g, b = g[1:], b[1:]
    gw, bw = median([w for w, _ in g]), median([w for w, _ in b])
    gm, bm = median([m for _, m in g]), median([m for _, m in b])
    print(f"  {name:6}  game {gw:.3f} s, {gm:.0f} MiB | bare {bw:.3f} s, {bm:.0f} MiB | time x{gw / bw:.2f}")

if not os.path.exists(session):
    sys.exit(f"no session script at {session}: run `dotnet test --filter WholeRunWindowTests` first, or set SESSION")
frames = sum(1 for line in open(session) if line.split("#")[0].split()[1:2] == ["dt"]) or 7151
print(f"peak working set, whole session ({frames} frames, uncapped), median of {session_runs}:")
for name, (game, bare) in builds.items():
    g, b = [], []
    for _ in range(session_runs):
        data = tempfile.mkdtemp()
        report = os.path.join(data, "report.json")
        g.append(run(game + game_args(data, ["--fps", "0", "--input", session, "--frames", str(frames), "--report", report]))[1])
        saved = json.load(open(report))["savedLevel"]
        shutil.rmtree(data)
        if saved != 6:
            sys.exit(f"the session ended on saved level {saved}, not 6: the script does not fit this build")
        b.append(run(bare + ["--frames", "600"])[1])
    gm, bm = median(g), median(b)
    print(f"  {name:6}  game {gm:.0f} MiB | bare {bm:.0f} MiB | +{gm - bm:.0f} MiB")
PY
