#!/usr/bin/env bash
# Rebuilds the generated content into an empty tree (the generators and the hand-made files that
# content/README.md lists) and fails when it differs from what is checked in: a generator changed
# without its output, output edited by hand, a generated file deleted, or a file no generator writes
# any more. Each such file is named (tools/ContentBuild/drift.py).
set -euo pipefail

cd "$(dirname "$0")/.."
PYTHONDONTWRITEBYTECODE=1 PYTHONPATH=tools exec python3 -m ContentBuild.drift
