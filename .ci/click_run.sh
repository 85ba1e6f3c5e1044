#!/usr/bin/env bash
# Runs on the display in DISPLAY: starts the UI gallery, waits until the gallery is on screen (its
# objects are awake and laid out) and the first start's privacy pop-up is answered, then clicks
# "Tap me" and the "Music" toggle with xdotool's default press (shorter than a frame), a second
# apart so a slow frame on a busy display never holds both, and waits for the program to write its
# screenshot and exit.
# Usage: click_run.sh EXE LOG SHOT DATA_DIR
set -u
# shellcheck source=window_start.sh
. "$(dirname "$0")/window_start.sh"
start_window "$1" UiGallery "$2" "$3" "$4" "Scene 'UiGallery' on screen"
if [ -n "$wid" ]; then
  # A first start shows the privacy pop-up over the gallery a few frames later (its stand-in accepts
  # it after a frame): a click while it is up lands on the pop-up. Wait for its answer (30 s at most).
  for _ in $(seq 1 300); do
    grep -q "Result is" "$2" 2>/dev/null && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  sleep 0.5
  # Window pixels of the 540 x 960 window: "Tap me" at reference (150, 1120), the toggle at (670, 1120).
  xdotool mousemove --window "$wid" 75 400 click 1
  sleep 1
  xdotool mousemove --window "$wid" 335 400 click 1
fi
wait "$pid"
