#!/usr/bin/env bash
# Times rendered fight frames against empty frames: level 1 with the siege fight right after the
# start chunk, so nearly every measured frame is a fight. Runs from a temporary copy of the content.
# Usage: bench/render-fight.sh [FRAMES]   (needs a display; under Xvfb: xvfb-run -a bench/render-fight.sh)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1200}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r content "$work/content"
python3 - "$work/content/levels/level-01.json" <<'PY'
import sys
path = sys.argv[1]
text = open(path, encoding="utf-8").read()
first = '{ "template": "templates/chunks/start.json" },'
if first not in text:
    sys.exit(f"{path}: no start chunk to put the fight after")
text = text.replace(first, first + ' { "template": "templates/chunks/fight-3.json" },', 1)
open(path, "w", encoding="utf-8").write(text)
PY
dotnet run -c Release --project src/Dashfire.Desktop -- --content "$work/content" --data-dir "$work/data" --level 1 --bench-render "$frames" --no-vsync
