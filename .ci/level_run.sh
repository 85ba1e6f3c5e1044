#!/usr/bin/env bash
# Plays one whole level in the real window as a player does, with xdotool, and photographs each
# kind of stage it meets, after opening the settings panel and closing it again with Escape. The
# level is episode 1's fourth, the cafeteria (a story stage, the coin toss, a choice, the success
# panel), from a save whose first three levels are won and whose store
# review was asked for already. Every step waits for what the game reports: its log (a scene on
# screen, the skin offer, a line said, the choice shown, the success panel's collect) and its
# analytics journal (stages and levels begun and ended). The limits are there only to end a run
# that is stuck: a slow machine makes the run slower, and a tap the game was not ready for is
# given again until the game reports what it did; each step says how many it needed. The pictures
# are the game's own frames (asked for with SIGUSR1), not grabs of the display, so a window that has
# not drawn since it was moved, or one another window covers, cannot spoil them.
# Usage: level_run.sh EXE LOG SHOTS_DIR DATA_DIR (DISPLAY set)
set -u
exe=$1 log=$2 shots=$3 data=$4
mkdir -p "$shots" "$data"
journal="$data/journals/analytics.jsonl"
cat >"$data/saved-settings.json" <<'SAVE'
{"format": 1, "ints": {"CurrentLevel_1": 4, "EpisodeProgress_1": 3, "PlayerLevel": 3, "IsRateMeSend": 1}, "floats": {}, "strings": {}}
SAVE

# Long enough for the level at any pace: the run ends it once the next level is photographed.
frame="$data/frame.png"
"$exe" --frames 1000000 --screenshot "$frame" --data-dir "$data" >"$log" 2>&1 </dev/null &
pid=$!

# A stuck step gives up after this long.
limit=240

fail() {
  echo "level run: $*" >&2
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  exit 1
}

# count PATTERN FILE: how many lines of the file hold the pattern.
count() { grep -c -- "$1" "$2" 2>/dev/null || true; }

# wait_for PATTERN FILE [SECONDS] [AFTER]: until the file holds the pattern on more than AFTER
# lines (0 unless given), while the game runs.
wait_for() {
  local pattern=$1 file=$2 seconds=${3:-$limit} after=${4:-0} _
  for _ in $(seq 1 $((seconds * 10))); do
    [ "$(count "$pattern" "$file")" -gt "$after" ] && return 0
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}

# until_reported STEP PATTERN FILE ACTION...: does the action, and again every few seconds, until
# the file holds the pattern (on a line more than it had before); then says how many times it took.
until_reported() {
  local step=$1 pattern=$2 file=$3 before waited=0 tries=0 what
  shift 3
  what=${1%%_*}
  before=$(count "$pattern" "$file")
  while [ "$waited" -lt "$limit" ]; do
    "$@"
    tries=$((tries + 1))
    if wait_for "$pattern" "$file" 3 "$before"; then
      echo "level run: $step: $tries $what$([ "$tries" -eq 1 ] || echo s)"
      return 0
    fi
    kill -0 "$pid" 2>/dev/null || return 1
    waited=$((waited + 3))
  done
  echo "level run: $step: nothing after $tries ${what}s"
  return 1
}

wait_for "Scene 'GameScene' on screen" "$log" || fail "the start screen never showed"
# A first start's privacy pop-up (its stand-in accepts it after a frame) is up over the start screen
# until it is answered.
wait_for "ConsentService AskForConsentAsync .* Result is" "$log" || fail "the privacy pop-up was never answered"
wid=$(timeout 60 xdotool search --sync --all --pid "$pid" --name '^Gloamery$' | head -1)
[ -n "$wid" ] || fail "no window"
# Into the display's free corner: other runs' windows open in its middle.
xdotool windowmove --sync "$wid" 0 0
eval "$(xdotool getwindowgeometry --shell "$wid")"

# Points are given on the 540 x 960 window the game opens, and scaled to the window's real size.
px() { echo $(($1 * WIDTH / 540)) $(($2 * HEIGHT / 960)); }
# photograph NAME: the next frame the game draws, written by the game itself, kept as NAME.png.
photograph() {
  local written
  written=$(count "Screenshot written to " "$log")
  kill -USR1 "$pid" 2>/dev/null || fail "the game ended before the picture $1"
  wait_for "Screenshot written to " "$log" 60 "$written" || fail "the game did not write the picture $1"
  cp "$frame" "$shots/$1.png"
}
tap() {
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(px "$1" "$2") click 1
}
# A fast upward swipe: the finger goes down, flicks far up in one go, then lifts. The game judges
# each frame's move against that frame's length, so the flick is one jump of the pointer (one move
# in one frame, however long the busy machine makes that frame), and it must come in a later frame
# than the press: the wait between them doubles with each swipe the game did not take, up to 1.6 s.
# A held finger is let go when the window loses the focus, and every window another run opens
# takes it: the window is given the focus first, as a player's window has it.
swipe_hold=0.1
swipe_up() {
  swipe_hold=$(awk -v h="$swipe_hold" 'BEGIN { h *= 2; print (h > 1.6 ? 1.6 : h) }')
  xdotool windowfocus --sync "$wid"
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(px 270 800) mousedown 1
  sleep "$swipe_hold"
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(px 270 100)
  sleep "$swipe_hold"
  xdotool mouseup 1
}

# shows NAME SECONDS: photographs the game's frames, one a second, until one is what the picture
# NAME must show, and keeps it as NAME.png (refreshing the references, there is nothing to judge
# against: it waits a few seconds and keeps the frame then).
shows() {
  local name=$1 seconds=$2 _
  if [ -n "${CI_REFRESH_PICTURES:-}" ]; then
    sleep 3
    photograph "$name"
    return 0
  fi
  for _ in $(seq 1 "$seconds"); do
    photograph poll
    if python3 "$(dirname "$0")/picture_check.py" "level-$name" "$shots/poll.png" >/dev/null; then
      mv "$shots/poll.png" "$shots/$name.png"
      return 0
    fi
    sleep 1
  done
  return 1
}

# tap_until_shown LABEL NAME ON COMMAND...: runs COMMAND (a tap) until the frames show the picture
# NAME, up to six times, and again only while they still show the picture ON the tap was given on.
tap_until_shown() {
  local label=$1 name=$2 on=$3 taps=0
  shift 3
  until [ "$taps" -ge 6 ]; do
    "$@"
    taps=$((taps + 1))
    if shows "$name" 4; then
      echo "level run: $label: $taps tap$([ "$taps" -eq 1 ] || echo s)"
      return 0
    fi
    photograph poll
    python3 "$(dirname "$0")/picture_check.py" "$on" "$shots/poll.png" >/dev/null || return 1
  done
  return 1
}

escape_key() {
  xdotool windowfocus --sync "$wid"
  xdotool key --delay 0 Escape
}

# The back key: the settings button opens the settings panel, and a tap of Escape shorter than a
# frame (pressed and let go at once) closes it again, as the panel's close button does.
# The first tap after the privacy pop-up may come while the pop-up is still leaving, and the start
# screen then takes no press: as long as the frames still show the start screen whole after a few
# seconds, the button is tapped again (never once anything else is up: on the panel the same point
# is its backdrop).
tap_until_shown "the settings button" 0-settings level-1-start-screen tap 500 45 ||
  [ -f "$shots/0-settings.png" ] || shows 0-settings 30 || fail "the settings button never opened the settings panel"
# A key goes to the window that has the focus, and a window another run opens may take it between
# the focus given and the key: while the frames still show the settings panel, the key is tapped
# again (each time as short; on the start screen the key does nothing).
tap_until_shown "the Escape key" 1-start-screen level-0-settings escape_key ||
  [ -f "$shots/1-start-screen.png" ] || shows 1-start-screen 30 || fail "a short tap of Escape left the settings panel open"
rm -f "$shots"/poll.*
until_reported "PLAY opens the skin offer" "Skin offer: " "$log" tap 270 810 || fail "PLAY never opened the skin offer" # PLAY
photograph 2-skin-offer

# The offer runs out by itself and the level starts.
wait_for '"full_details":"E01_L04_S01"' "$journal" || fail "the level did not start"
wait_for "Speech: " "$log" || fail "no line was said in the story stage"
photograph 3-story-stage

# The coin toss begins once its stage's lines are said, and waits for a fast swipe up.
wait_for "Mini-game: TossACoinGame is in play." "$log" || fail "the coin toss never began"
photograph 4-mini-game
until_reported "the coin toss is won" '"name":"stage_complete"' "$journal" swipe_up || fail "the coin toss never ended"

wait_for '"full_details":"E01_L04_S02"' "$journal" || fail "the choice stage did not start"
wait_for "Choice: both options are shown." "$log" || fail "the choice was never shown"
photograph 5-choice
until_reported "the choice is taken" '"name":"option_select"' "$journal" tap 270 679 || fail "the choice was not taken" # Sit with Kim

wait_for '"name":"level_complete"' "$journal" || fail "the level was not won"
wait_for "Success panel: the plain collect is shown." "$log" || fail "the success panel never offered to collect"
photograph 6-success-panel
said=$(count "Speech: " "$log")
until_reported "collecting starts the next level" '"full_details":"E01_L05"' "$journal" tap 270 707 || fail "the next level did not start" # JUST COLLECT
wait_for "Speech: " "$log" "$limit" "$said" || fail "no line was said in the next level"
photograph 7-next-level
kill -TERM "$pid" 2>/dev/null
wait "$pid"
