#!/usr/bin/env bash
# Plays the game by itself on ten seeds (headless) and prints each seed's runs and the median run length.
# Usage: scripts/autoplay-seeds.sh [game-seconds per seed, default 1800] [first seed, default 1]
set -euo pipefail
seconds="${1:-1800}"
first="${2:-1}"
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

dotnet build "$root/src/Desktop" -c Release -v quiet -nologo >/dev/null
game="$root/src/Desktop/bin/Release/net10.0/Tovrin.dll"

pids=()
for seed in $(seq "$first" $((first + 9))); do
  dotnet "$game" --headless --autoplay --seconds "$seconds" --seed "$seed" \
    --data-dir "$out/data-$seed" --report "$out/report-$seed.json" >"$out/log-$seed.txt" 2>&1 &
  pids+=("$!")
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done

python3 - "$out" "$first" <<'PY'
import json, statistics, sys, os
out, first = sys.argv[1], int(sys.argv[2])
runs = []
totals = {"coins": 0, "jumps": 0, "rolls": 0, "laneChanges": 0}
failed = []
for seed in range(first, first + 10):
    path = os.path.join(out, f"report-{seed}.json")
    if not os.path.exists(path):
        failed.append(seed)
        continue
    report = json.load(open(path))
    seed_runs = report.get("runs", [])
    runs += seed_runs
    for r in seed_runs:
        for k in totals: totals[k] += r[k]
    deaths = ", ".join(f"{r['seconds']:.0f}s {r['deathType']}/{r['hitName'] or '-'}" for r in seed_runs if r["finished"])
    unfinished = [r for r in seed_runs if not r["finished"]]
    tail = f", still running after {unfinished[0]['seconds']:.0f}s" if unfinished else ""
    print(f"seed {seed}: {len(seed_runs)} runs; deaths: {deaths or 'none'}{tail}")
for seed in failed:
    print(f"seed {seed}: no report (see the log)")
seconds = [r["seconds"] for r in runs]
print(f"runs: {len(runs)}  coins: {totals['coins']}  jumps: {totals['jumps']}  rolls: {totals['rolls']}  lane changes: {totals['laneChanges']}")
if seconds:
    print(f"median run: {statistics.median(seconds):.1f} game seconds (unfinished runs count with the time they lasted)")
sys.exit(1 if failed else 0)
PY
exit $(( status ))
