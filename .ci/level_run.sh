#!/usr/bin/env bash
# Runs inside xvfb-run: plays one whole level in the real window as a player does, with xdotool,
# and photographs each kind of stage it meets. The level is episode 1's fourth, the cafeteria (a
# story stage, the coin toss, a choice, the success panel), from a save whose first three levels
# are won and whose store review was asked for already. The game's own analytics journal says
# when a stage starts or ends; the screen is grabbed from the display.
# Usage: level_run.sh EXE LOG SHOTS_DIR DATA_DIR
set -u
exe=$1 log=$2 shots=$3 data=$4
mkdir -p "$shots" "$data"
journal="$data/journals/analytics.jsonl"
cat >"$data/saved-settings.json" <<'EOF'
{"format": 1, "ints": {"CurrentLevel_1": 4, "EpisodeProgress_1": 3, "PlayerLevel": 3, "IsRateMeSend": 1}, "floats": {}, "strings": {}}
EOF

"$exe" --frames 30000 --data-dir "$data" >"$log" 2>&1 </dev/null &
pid=$!

fail() {
  echo "level run: $*" >&2
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  exit 1
}

# wait_for PATTERN FILE SECONDS: until the file holds the pattern, while the game runs.
wait_for() {
  local tenths=$(($3 * 10))
  for _ in $(seq 1 "$tenths"); do
    grep -q "$1" "$2" 2>/dev/null && return 0
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

wait_for "Loading: 'GameScene' comes in" "$log" 60 || fail "the gameplay scene never came in"
wid=$(timeout 30 xdotool search --sync --name '^Gloamery$' | head -1)
[ -n "$wid" ] || fail "no window"
eval "$(xdotool getwindowgeometry --shell "$wid")"

# Points are given on the 540 x 960 window the game opens, and scaled to the window's real size.
px() { echo $(($1 * WIDTH / 540)) $(($2 * HEIGHT / 960)); }
grab() { ffmpeg -loglevel error -y -f x11grab -video_size "${WIDTH}x${HEIGHT}" -i "$DISPLAY+$X,$Y" -frames:v 1 "$shots/$1.png" </dev/null; }
tap() {
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(px "$1" "$2") click 1
}
# A fast upward swipe: a few frames' worth of moves, as a finger flicks.
swipe_up() {
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(px 270 750) mousedown 1
  for y in 690 630 570 510 450 390; do
    sleep 0.017
    # shellcheck disable=SC2046
    xdotool mousemove --window "$wid" $(px 270 "$y")
  done
  sleep 0.017
  xdotool mouseup 1
}

sleep 2
grab 1-start-screen
tap 270 810 # PLAY
sleep 1.2
grab 2-skin-offer

wait_for '"full_details":"E01_L04_S01"' "$journal" 30 || fail "the level did not start"
sleep 5
grab 3-story-stage

# The coin toss begins once its stage's lines are said; a swipe before that does nothing. The
# picture taken before the swipe that tossed the coin shows the game waiting for it.
sleep 8
for _ in $(seq 1 12); do
  grab 4-mini-game
  swipe_up
  wait_for '"name":"stage_complete"' "$journal" 5 && break
done
grep -q '"name":"stage_complete"' "$journal" || fail "the coin toss never ended"

wait_for '"full_details":"E01_L04_S02"' "$journal" 30 || fail "the choice stage did not start"
sleep 9
grab 5-choice
tap 270 679 # Sit with Kim
wait_for '"name":"option_select"' "$journal" 10 || fail "the choice was not taken"

wait_for '"name":"level_complete"' "$journal" 40 || fail "the level was not won"
sleep 5
grab 6-success-panel
tap 270 707 # JUST COLLECT
wait_for '"full_details":"E01_L05"' "$journal" 30 || fail "the next level did not start"
sleep 2
grab 7-next-level
kill -TERM "$pid" 2>/dev/null
wait "$pid"
