#!/usr/bin/env bash
# Runs inside xvfb-run: starts the start screen with the tester overlay switched on remotely, waits
# until remote configuration has loaded (the overlay exists from then on), then drags the mouse
# through the unlock corners (top right, bottom left, bottom right, top left, bottom left) with
# xdotool and waits for the program to write its screenshot and exit.
# Usage: tester_run.sh EXE LOG SHOT DATA_DIR
set -u
exe=$1 log=$2 shot=$3 data=$4
"$exe" --scene GameScene --frames 600 --screenshot "$shot" --data-dir "$data" >"$log" 2>&1 </dev/null &
pid=$!
for _ in $(seq 1 600); do
  grep -q "OnFirebaseRemoteConfigFetchedSuccessful" "$log" && break
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
wid=$(timeout 30 xdotool search --sync --name '^Gloamery$' | head -1)
if [ -n "$wid" ]; then
  sleep 1
  # Corners of the 540 x 960 window, each well inside its zone (a fifth of the width and height).
  xdotool mousemove --window "$wid" 520 20 mousedown 1
  for corner in "20 940" "520 940" "20 20" "20 940"; do
    sleep 0.2
    # shellcheck disable=SC2086
    xdotool mousemove --window "$wid" $corner
  done
  sleep 0.2
  xdotool mouseup 1
fi
wait "$pid"
