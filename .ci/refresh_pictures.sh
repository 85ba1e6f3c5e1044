#!/usr/bin/env bash
# Makes every window run CI makes, on a virtual display of its own, and keeps each picture, shrunk,
# as its reference under .ci/reference/ (what .ci/picture_check.py compares CI's pictures with),
# unless its reference still passes it; a reference no run photographs any more is removed. The
# pictures themselves stay in the folder it names last. Run it after a change that is meant to alter
# pictures, look at the references that changed (git diff --stat .ci/reference) and commit them.
set -euo pipefail
CI_REFRESH_PICTURES=1 exec bash "$(dirname "$0")/run"
