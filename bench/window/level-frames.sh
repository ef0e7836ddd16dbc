#!/usr/bin/env bash
# Window frame times per level, uncapped: each level from a fresh data folder with that level saved,
# started as soon as the start screen shows and played by a rough, repeating script for as long as
# the level lasts. Prints each run's report fields. Run under a display: xvfb-run -a bench/window/level-frames.sh
# Options: FRAMES (default 4000), RUNS per level (default 3), LEVELS (default "0 1 2 3 4 5").
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${FRAMES:-4000}
runs=${RUNS:-3}
dotnet build -c Release src/Tapfield -v q -nologo >/dev/null
game=src/Tapfield/bin/Release/net10.0/Tapfield.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Frame numbers count frames, not time, and an uncapped start screen comes after a varying number
# of them, so the start tap repeats (skipped once the screen is gone) and the play repeats too.
play() {
  local level=$1 f
  for ((f = 300; f < frames; f += 20)); do echo "$f click btnTap"; done
  for ((f = 300; f < frames; f += 240)); do
    case $level in
      0) echo "$f down 540 1300"; echo "$((f + 60)) up 540 1300" ;;
      1) echo "$f down @Candy"; echo "$((f + 120)) up 540 960" ;;
      2) for ((t = f; t < f + 240; t += 40)); do echo "$t click @Meter"; done ;;
      3) echo "$f down 540 1100"; echo "$((f + 100)) up 540 1100" ;;
      4) echo "$f click btnLeft" ;;
      5) echo "$f down 540 500"; echo "$((f + 200)) up 540 500" ;;
    esac
  done | sort -n -s -k1,1
}

for level in ${LEVELS:-0 1 2 3 4 5}; do
  for ((run = 1; run <= runs; run++)); do
    dir=$work/l$level-$run
    mkdir -p "$dir"
    echo "{\"LEVEL_KEY_INDEX\": $level}" > "$dir/prefs.json"
    play "$level" > "$dir/play.txt"
    dotnet "$game" --data-dir "$dir" --seed 1 --no-ads --fps 0 --frames "$frames" \
      --input "$dir/play.txt" --report "$dir/report.json" >/dev/null 2>&1
    python3 - "$level" "$run" "$dir/report.json" <<'PY'
import json, sys
level, run, path = sys.argv[1:]
r = json.load(open(path))
l, a = r["levelFrameMs"], r["frameMs"]
print(f"level {level} run {run}: level frames {l['frames']} p50 {l['p50']} p90 {l['p90']} p95 {l['p95']} max {l['max']}"
      f" | whole run p50 {a['p50']} p90 {a['p90']} | first frame {r['firstFrameMs']} ms | peak {r['peakWorkingSetMb']} MB")
PY
  done
done
