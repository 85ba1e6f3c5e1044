#!/usr/bin/env bash
# Rebuilds the generated content in a scratch copy of tools/ and content/ and fails when anything
# differs from what is checked in: a generator changed without its output, or output edited by hand.
set -euo pipefail

cd "$(dirname "$0")/.."
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
# Build output of the tools (the Quib server's bin/ and obj/) is not content: leave it behind.
tar -cf - --exclude=bin --exclude=obj tools content | tar -xf - -C "$scratch"
if ! "$scratch/tools/build-content" >"$scratch/build.log" 2>&1; then
  echo "ci: tools/build-content failed:" >&2
  cat "$scratch/build.log" >&2
  exit 1
fi
tail -1 "$scratch/build.log"
drift=0
for folder in content tools/QuibServer/creatives; do
  if ! diff -rq "$folder" "$scratch/$folder" >"$scratch/drift.txt" 2>&1; then
    drift=1
    sed "s|^Files \([^ ]*\) and .* differ$|differs: \1|; s|$scratch/||g" "$scratch/drift.txt" >&2
  fi
done
if [ "$drift" -ne 0 ]; then
  echo "ci: the generated content differs from what is checked in (run tools/build-content and commit its output)" >&2
  exit 1
fi
echo "ci: generated content matches what is checked in"
