#!/usr/bin/env bash
# Level 10 drawn in a 1280x720 window under Xvfb (software GL): frames per second, and with FRAME_PROFILE=1 the
# milliseconds and managed allocations per phase of a frame. Run from the repository's root after a Release build
# of src/App. Arguments: [frames (default 900)] [screenshot path (default /tmp/skirmish-level10.png)].
# KEEP_SHADOWS=1 keeps shadows on even when frames run over budget. SKIRMISH_NATIVE_HEAP=default leaves the C heap's
# thresholds as they are (to compare). APP_DIR runs the game from another build folder (to compare two builds).
# A busy machine gives lower figures: compare runs taken one after another.
set -euo pipefail
frames="${1:-900}"
shot="${2:-/tmp/skirmish-level10.png}"
data="$(mktemp -d /tmp/skirmish-fps-XXXXXX)"
trap 'rm -rf "$data"' EXIT
# XVFB_DISPLAY=N takes that display number; otherwise xvfb-run picks a free one.
if [ -n "${XVFB_DISPLAY:-}" ]; then display=(-n "$XVFB_DISPLAY"); else display=(-a); fi
SKIRMISH_FRAME_PROFILE="${FRAME_PROFILE:-0}" SKIRMISH_KEEP_SHADOWS="${KEEP_SHADOWS:-0}" xvfb-run "${display[@]}" -s "-screen 0 1280x720x24" \
  dotnet "${APP_DIR:-src/App/bin/Release/net10.0}/Skirmish.App.dll" --scene GamePlayDemo10 --frames "$frames" --fps-limit 0 \
  --show-fps --no-audio --data-dir "$data" --screenshot "$shot" 2>&1 | grep -E "Shadows|Frame profile|Ran |Steady"
