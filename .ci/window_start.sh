#!/usr/bin/env bash
# Sourced by the window runs that drive the program with xdotool (DISPLAY set).
# start_window EXE SCENE LOG SHOT DATA_DIR READY [FRAMES]: starts the program on SCENE for FRAMES
# frames (600 unless given) with its screenshot and data folder, waits until its log shows READY (or
# it has ended), then finds its window and moves it to the display's free corner (other runs'
# windows open in the middle). Sets pid (the program, to `wait` for) and wid (its window; empty when
# none showed up).
start_window() {
  local exe=$1 scene=$2 log=$3 shot=$4 data=$5 ready=$6 frames=${7:-600}
  "$exe" --scene "$scene" --frames "$frames" --screenshot "$shot" --data-dir "$data" >"$log" 2>&1 </dev/null &
  pid=$!
  for _ in $(seq 1 2400); do
    grep -q "$ready" "$log" 2>/dev/null && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  wid=$(timeout 60 xdotool search --sync --all --pid "$pid" --name '^Gloamery$' | head -1)
  [ -z "$wid" ] || xdotool windowmove --sync "$wid" 0 0
}
