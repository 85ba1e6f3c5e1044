#!/usr/bin/env bash
# Photographs every held screen preview and keeps each picture, shrunk, as its reference under
# .ci/reference/ (what .ci/picture_check.py compares CI's screenshots with). Run it after a change
# that is meant to alter one of those pictures, look at the pictures it prints, and commit them.
# Uses $DISPLAY when it is set; otherwise starts a virtual display of its own.
set -euo pipefail

cd "$(dirname "$0")/.."
work=$(mktemp -d)
xvfb_pid=
trap '[ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT

exe=src/Gloamery.Desktop/bin/Debug/net10.0/Gloamery.Desktop
dotnet build src/Gloamery.Desktop -nologo -v q </dev/null

if [ -z "${DISPLAY:-}" ]; then
  Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$work/display-number" >"$work/xvfb.log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do
    [ -s "$work/display-number" ] && break
    sleep 0.1
  done
  [ -s "$work/display-number" ] || { echo "refresh: the virtual display did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
  export DISPLAY=":$(tr -d '[:space:]' <"$work/display-number")"
fi

# The previews hold still once their screen shows, so any frame count past that gives the same
# picture; 900 frames is past every one of them (CI takes fewer, and its check shows when too few).
names=$(python3 -c 'import sys; sys.path.insert(0, ".ci"); import picture_check; print(" ".join(picture_check.REFERENCED))')
for name in $names; do
  shot="$work/$name.png"
  GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES=1 timeout 300 "$exe" --scene "$name" --frames 900 \
    --screenshot "$shot" --data-dir "$work/data-$name" </dev/null >"$work/run-$name.log" 2>&1 || {
    echo "refresh: the run of $name failed:" >&2
    grep -v '^ALSA lib' "$work/run-$name.log" | tail -20 >&2
    exit 1
  }
  python3 .ci/picture_check.py --write "$name" "$shot"
done
echo "refresh: references written to .ci/reference/; look at them before committing"
