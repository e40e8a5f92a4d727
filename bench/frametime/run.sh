#!/usr/bin/env bash
# Builds the game (Release, what players get) and the floors, then measures them side by side under one
# virtual display: bench/frametime/run.sh [--rounds N] [--frames N] [--keep DIR]
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(mktemp -d)"; trap 'rm -rf "$out"' EXIT
dotnet build src/App -c Release -o "$out/app" -v quiet -nologo >/dev/null
dotnet build bench/FrameFloor -c Release -o "$out/floor" -v quiet -nologo >/dev/null
echo "main at $(git rev-parse --short HEAD), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/frametime/measure.py --app "$out/app" --floor "$out/floor" "$@"
