#!/usr/bin/env bash
# Runs on the display in DISPLAY: starts the start screen with the tester overlay switched on remotely, waits
# until remote configuration has loaded (the overlay exists from then on), then drags the mouse
# through the unlock corners (top right, bottom left, bottom right, top left, bottom left) with
# xdotool. Once the overlay is unlocked (or after three drags) the program is asked to quit; it
# writes the frame it quits on as its screenshot and exits.
# Usage: tester_run.sh EXE LOG SHOT DATA_DIR
set -u
# shellcheck source=window_start.sh
. "$(dirname "$0")/window_start.sh"
start_window "$1" GameScene "$2" "$3" "$4" OnFirebaseRemoteConfigFetchedSuccessful 1000000
# A drag a busy display's frames did not all see is made again, while the program runs (up to three).
unlocked() { grep -q '"call":"showMediationDebugger"' "$4/journals/ads.jsonl" 2>/dev/null; }
if [ -n "$wid" ]; then
  sleep 1
  for _ in 1 2 3; do
    # A held button is let go when the window loses the focus (a window that opens takes it).
    xdotool windowfocus --sync "$wid"
    # Corners of the 540 x 960 window, each well inside its zone (a fifth of the width and height).
    xdotool mousemove --window "$wid" 520 20 mousedown 1
    # Half a second at each corner: every corner is seen by a frame even on a busy display.
    for corner in "20 940" "520 940" "20 20" "20 940"; do
      sleep 0.5
      # shellcheck disable=SC2086
      xdotool mousemove --window "$wid" $corner
    done
    sleep 0.5
    xdotool mouseup 1
    for _ in $(seq 1 20); do
      unlocked "$@" && break 2
      kill -0 "$pid" 2>/dev/null || break 2
      sleep 0.1
    done
  done
fi
# Two frames asked for one after the other (each written to SHOT) have been drawn since the unlock
# was journaled: the overlay's buttons and the debugger it opened are up. The frame drawn as the
# program quits is its screenshot.
if unlocked "$@"; then
  for _ in 1 2; do
    written=$(grep -c "Screenshot written to " "$2")
    kill -USR1 "$pid" 2>/dev/null || break
    for _ in $(seq 1 600); do
      [ "$(grep -c "Screenshot written to " "$2")" -gt "$written" ] && break
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
  done
fi
kill -TERM "$pid" 2>/dev/null
wait "$pid"
