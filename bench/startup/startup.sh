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
# Options: GAME_DLL, GAME_NATIVE (see below), RUNS (default 5), SESSION_RUNS (default 3; 0 skips the sessions), SESSION (default artifacts/whole-run/whole-run.txt,
# which `dotnet test --filter WholeRunWindowTests` writes; its seed is 21), BUILDS (default "native jit"; "native" alone
# is the figure the memory aim is about), BEFORE_NATIVE (an older native build, run in turn with the two others and
# given its own line), STARTUP (0 skips the start-up runs), BUILD (0 runs the builds made last time, or the GAME_NATIVE given).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${RUNS:-5}
session_runs=${SESSION_RUNS:-3}
session=${SESSION:-artifacts/whole-run/whole-run.txt}
out=bench/startup/out
mkdir -p "$out"

if [ "${BUILD:-1}" != 0 ]; then
  echo "building..." >&2
  dotnet build -c Release src/Tapfield -v q -nologo >/dev/null
  dotnet build -c Release bench/startup/BareWindow -v q -nologo >/dev/null
  dotnet publish src/Tapfield -c Release -o "$out/game" -v q -nologo >/dev/null
  dotnet publish bench/startup/BareWindow -c Release -o "$out/bare" -v q -nologo >/dev/null
fi

# Sound on: a null sink in a sound server of our own, on its own socket, stopped again at the end
# (so the sessions neither use nor stop a server someone else is running).
pulse_dir=$(mktemp -d)
pulse_pid=""
if command -v pulseaudio >/dev/null; then
  pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit --use-pid-file=no -n \
    --load=module-null-sink --load="module-native-protocol-unix socket=$pulse_dir/native auth-anonymous=1" >/dev/null 2>&1 &
  pulse_pid=$!
  for _ in $(seq 50); do [ -S "$pulse_dir/native" ] && break; sleep 0.1; done
  export PULSE_SERVER="unix:$pulse_dir/native"
fi
trap '[ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null; rm -rf "$pulse_dir"; true' EXIT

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
builds = {k: v for k, v in builds.items() if k in os.environ.get("BUILDS", "native jit").split()}
before = [os.environ["BEFORE_NATIVE"]] if os.environ.get("BEFORE_NATIVE") else None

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

if os.environ.get("STARTUP", "1") == "0":
    runs = 0
print(f"start to first frame (--frames 1), median of {runs}:" if runs else "start to first frame: not run (STARTUP=0)")
for name, (game, bare) in builds.items() if runs else []:
    g, b, o = [], [], []
    for i in range(runs + 1):
        for build, into in [(game, g), *([(before, o)] if before and name == "native" else [])]:
            data = tempfile.mkdtemp()
            into.append(run(build + game_args(data, ["--frames", "1"]), silent))
            shutil.rmtree(data)
        b.append(run(bare + ["--frames", "1"], silent))
    g, b, o = g[1:], b[1:], o[1:]
    bw, bm = median([w for w, _ in b]), median([m for _, m in b])
    for label, xs in [(name, g), *([("before", o)] if o else [])]:
        gw, gm = median([w for w, _ in xs]), median([m for _, m in xs])
        print(f"  {label:6}  game {gw:.3f} s, {gm:.0f} MiB | bare {bw:.3f} s, {bm:.0f} MiB | time x{gw / bw:.2f}")

if session_runs == 0:
    sys.exit(0)
if not os.path.exists(session):
    sys.exit(f"no session script at {session}: run `dotnet test --filter WholeRunWindowTests` first, or set SESSION")
frames = sum(1 for line in open(session) if line.split("#")[0].split()[1:2] == ["dt"]) or 7151
print(f"peak working set, whole session ({frames} frames, uncapped), median of {session_runs}:")

def session_peak(game):
    data = tempfile.mkdtemp()
    report = os.path.join(data, "report.json")
    peak = run(game + game_args(data, ["--fps", "0", "--input", session, "--frames", str(frames), "--report", report]))[1]
    saved = json.load(open(report))["savedLevel"]
    shutil.rmtree(data)
    if saved != 6:
        sys.exit(f"the session ended on saved level {saved}, not 6: the script does not fit this build")
    return peak

def listed(xs):
    return ", ".join(f"{x:.1f}" for x in xs)

for name, (game, bare) in builds.items():
    g, b, o = [], [], []
    for _ in range(session_runs):
        g.append(session_peak(game))
        if before and name == "native":
            o.append(session_peak(before))
        b.append(run(bare + ["--frames", "600"])[1])
    gm, bm = median(g), median(b)
    print(f"  {name:6}  game {gm:.0f} MiB | bare {bm:.0f} MiB | +{gm - bm:.0f} MiB   (game {listed(g)}; bare {listed(b)})")
    if o:
        om = median(o)
        print(f"  before  game {om:.0f} MiB | bare {bm:.0f} MiB | +{om - bm:.0f} MiB   (before {listed(o)})")
PY
