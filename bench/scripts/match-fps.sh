#!/usr/bin/env bash
# A 10-soldier match drawn in a 1280x720 window under Xvfb (software GL): this game hosts a TDM room on Town Square
# with 9 bots on a room service of its own, joins the first team (key 1, sent until the match takes it) and plays
# on for the given frames; prints the frame rate the game measured once the match had settled.
# Run from the repository's root after a Release build of src/App and src/RoomServer.
# Arguments: [frames (default 1800)] [screenshot path (default /tmp/skirmish-match.png)].
# Environment: XVFB_DISPLAY (default 107), PORT for the room service (default 46000), MAP (TownSquare),
# BOTS (9), FRAME_PROFILE=1 for the per-phase profile, KEEP_SHADOWS=1 to keep shadows on whatever the frame time,
# SKIRMISH_NATIVE_HEAP=default to leave the C heap's thresholds as they are (to compare).
# APP_DIR runs the game from another build folder (to compare two builds, one run after the other).
# A busy machine gives lower figures: compare runs taken one after another.
set -euo pipefail
frames="${1:-1800}"
shot="${2:-/tmp/skirmish-match.png}"
display="${XVFB_DISPLAY:-107}"
port="${PORT:-46000}"
data="$(mktemp -d /tmp/skirmish-match-XXXXXX)"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  rm -rf "$data"
}
trap cleanup EXIT

Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
dotnet src/RoomServer/bin/Release/net10.0/Skirmish.RoomServer.dll --port "$port" --report 0 >"$data/service.log" 2>&1 &
pids+=($!)
sleep 2

DISPLAY=":$display" SKIRMISH_FRAME_PROFILE="${FRAME_PROFILE:-0}" SKIRMISH_KEEP_SHADOWS="${KEEP_SHADOWS:-0}" \
  dotnet "${APP_DIR:-src/App/bin/Release/net10.0}/Skirmish.App.dll" --host "${MAP:-TownSquare}" --mode TDM --bots "${BOTS:-9}" \
  --server "127.0.0.1:$port" --nick Bench --frames "$frames" --fps-limit 0 --show-fps --no-audio \
  --data-dir "$data" --screenshot "$shot" >"$data/game.log" 2>&1 &
game=$!
pids+=("$game")

# The team choice shows once the room has loaded its map; a key press before then is ignored, one after it
# (the gun slot key) changes nothing.
for _ in $(seq 1 20); do
  sleep 1
  kill -0 "$game" 2>/dev/null || break
  DISPLAY=":$display" xdotool key 1 2>/dev/null || true
done

wait "$game" || true
grep -E "Shadows|Frame profile|Ran |Steady|rror" "$data/game.log" || true
