#!/usr/bin/env bash
# Builds the game as players get it (Release) and measures what each part of its frame costs, every part
# left out in turn in one process: bench/frametime/passes.sh [passes.py options, e.g. --presets Low,Medium]
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(mktemp -d)"; trap 'rm -rf "$out"' EXIT
dotnet build src/App -c Release -o "$out/app" -v quiet -nologo >/dev/null
echo "at $(git rev-parse --short HEAD), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/frametime/passes.py --app "$out/app" "$@"
echo "load $(cut -d' ' -f1-3 /proc/loadavg)"
