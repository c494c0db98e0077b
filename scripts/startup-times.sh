#!/usr/bin/env bash
# Start-up figures from fresh processes: COUNT headless one-frame runs (firstStepSeconds) and, with
# --window, COUNT window runs under xvfb (firstFrameSeconds), each with a new data folder. Prints the
# median and the best of each, and the median of every start-up step (the report's startupPhases).
# Usage: scripts/startup-times.sh [COUNT] [--window] [--game PATH/Tovrin.dll]
# (builds nothing: run dotnet build -c Release first; the machine's load weighs on every figure alike)
set -euo pipefail
count=5
window=0
root=$(cd "$(dirname "$0")/.." && pwd)
game=$root/src/Desktop/bin/Release/net10.0/Tovrin.dll
while [ $# -gt 0 ]; do
  case "$1" in
    --window) window=1 ;;
    --game) game=$2; shift ;;
    *) count=$1 ;;
  esac
  shift
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for i in $(seq "$count"); do
  dotnet "$game" --headless --autoplay --frames 1 --seed 3 --data-dir "$work/h$i" --report "$work/h$i.json" >/dev/null 2>&1
  if [ "$window" = 1 ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --window 540x960 --frames 2 --no-audio --seed 3 \
      --data-dir "$work/w$i" --report "$work/w$i.json" >/dev/null 2>&1
  fi
done
python3 - "$work" "$count" "$window" <<'PY'
import json, statistics, sys
work, count, window = sys.argv[1], int(sys.argv[2]), sys.argv[3] == "1"
def show(prefix, field, label):
    reports = [json.load(open(f"{work}/{prefix}{i}.json")) for i in range(1, count + 1)]
    firsts = [r[field] for r in reports if r.get(field) is not None]
    print(f"{label}: median {statistics.median(firsts):.3f} s, best {min(firsts):.3f} s ({field}, {len(firsts)} runs)")
    for phases in ("windowStartupPhases", "startupPhases"):
        names = list(reports[0].get(phases, {}))
        if names: print(f" {phases}:")
        for n in names:
            values = [r[phases].get(n, 0) for r in reports]
            print(f"  {n:32} {statistics.median(values) * 1000:7.1f} ms")
show("h", "firstStepSeconds", "headless to the first step")
if window:
    show("w", "firstFrameSeconds", "window to the first frame")
PY
