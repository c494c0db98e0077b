#!/usr/bin/env bash
# The game's uncapped window frame rate against the plain raylib replay of one of its frames, both run at
# the same time on the same machine, so that whatever else the machine is doing weighs on both alike.
# Usage: scripts/window-ratio.sh [SECONDS] [WxH]   (needs xvfb-run; builds nothing: run dotnet build -c Release first)
# The game's rate is given over its whole loop and from the end of its warm-up (the track built, 120 frames
# past), which is what the replay, loaded before its clock starts, is counted like.
# REPLAY_ARGS="--keep-heap" gives the replay the C heap settings the game makes for itself; GAME=PATH runs
# another build of the game (an older one, to compare) against the same replay.
set -euo pipefail
seconds=${1:-20}
size=${2:-540x960}
root=$(cd "$(dirname "$0")/.." && pwd)
game=${GAME:-$root/src/Desktop/bin/Release/net10.0/Tovrin}
replay=$root/bench/Replay/bin/Release/net10.0/Tovrin.Replay
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
screen="-screen 0 2000x2000x24"
# 1. A frame from the middle of an autoplay run.
xvfb-run -a -s "$screen" "$game" --autoplay --seconds 12 --seed 1 --window "$size" --data-dir "$work/d1" \
  --capture-frame "$work/frame.json" >/dev/null 2>&1
# 2. The game and the replay side by side.
xvfb-run -a -s "$screen" "$game" --autoplay --uncapped --seconds "$seconds" --seed 1 --window "$size" \
  --data-dir "$work/d2" --report "$work/game.json" >"$work/game.out" 2>&1 &
gamepid=$!
xvfb-run -a -s "$screen" "$replay" "$work/frame.json" --seconds "$seconds" ${REPLAY_ARGS:-} >"$work/replay.out" 2>&1
wait $gamepid
g=$(grep -o 'Uncapped: [0-9.]*' "$work/game.out" | awk '{print $2}')
s=$(grep -o 'Uncapped after the warm-up: [0-9.]*' "$work/game.out" | awk '{print $5}')
r=$(grep -o 'Replay: [0-9.]*' "$work/replay.out" | awk '{print $2}')
ratio() { awk -v g="$1" -v r="$2" 'BEGIN { if (g == "" || r == "" || r == 0) print "-"; else printf "%.2f", g / r }'; }
echo "game $g FPS (after its warm-up ${s:-?}), replay $r FPS, ratio $(ratio "$g" "$r") (after the warm-up $(ratio "$s" "$r")) at $size"
