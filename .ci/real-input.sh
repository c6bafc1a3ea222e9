#!/usr/bin/env bash
# Real X input into the window: a click with no delay between press and release on the ring must
# throw the wheel and launch the run, and the M key must mute. Runs inside a virtual display.
# The game is the checkout's build, or the command given (the Windows package under Wine, say).
set -euo pipefail
if [ $# -eq 0 ]; then set -- src/Skyshaft.Desktop/bin/Release/net10.0/skyshaft; fi
trace="$(mktemp -d)/real-input.jsonl"
"$@" --data-dir "$(mktemp -d)" --seed 1 --window 540x960 --attract-after 0 --trace "$trace" --frames 900 &
pid=$!
window=""
for _ in $(seq 1 300); do
    window="$(xdotool search --onlyvisible --name '^Skyshaft$' 2>/dev/null | head -1 || true)"
    [ -n "$window" ] && break
    sleep 0.1
done
[ -n "$window" ] || { echo "real input: the window never appeared" >&2; kill "$pid"; exit 1; }
sleep 1 # the first frames: the ring is placed
eval "$(xdotool getwindowgeometry --shell "$window")"
# The ring stands at the world origin: the middle of the view.
xdotool mousemove "$((X + WIDTH / 2))" "$((Y + HEIGHT / 2))" click 1
sleep 0.5
xdotool key m
wait "$pid"
for want in '"event":"throw"' '"event":"ring-launch"' '"event":"mute","on":true'; do
    grep -q "$want" "$trace" || { echo "real input: no $want in the trace $trace" >&2; exit 1; }
done
echo "real input: the click threw and launched, and M muted"
