#!/usr/bin/env bash
# Records the scripted runs of scripts/ headless (the master mix and every bus) and measures each one.
# Usage: bench/AudioReport/capture.sh [OUT_DIR] [SCRIPT_NAME...]   (default: /tmp/horizonminer-mix, all scripts)
# A name that scripts/ lacks is taken from tests/play (first-loop: the front end, a run and the way back).
# Writes OUT_DIR/NAME.wav, NAME.markers.tsv, NAME/buses/*.wav, NAME.report.txt and, when sox is installed,
# NAME.spectrogram.png of the master.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-/tmp/horizonminer-mix}"
shift || true
names=("$@")
if [ ${#names[@]} -eq 0 ]; then for s in bench/AudioReport/scripts/*.script; do names+=("$(basename "$s" .script)"); done; fi
mkdir -p "$out"
dotnet build src/App -nologo -v q >/dev/null
dotnet build bench/AudioReport -nologo -v q >/dev/null
for name in "${names[@]}"; do
  script="bench/AudioReport/scripts/$name.script"
  [ -f "$script" ] || script="tests/play/$name.script"
  if [ ! -f "$script" ]; then echo "capture: no script $name in bench/AudioReport/scripts or tests/play" >&2; exit 2; fi
  options=$(sed -n 's/^# options: //p' "$script")
  # "# data: NAME" starts from a copy of the prepared data folder tests/play/data/NAME, as CI does.
  prepared=$(sed -n 's/^#[[:space:]]*data:[[:space:]]*//p' "$script" | head -n 1 | xargs)
  rm -rf "$out/$name" "$out/$name.wav" "$out/$name.markers.tsv"
  mkdir -p "$out/$name/data"
  if [ -n "$prepared" ]; then
    if [ ! -d "tests/play/data/$prepared" ]; then echo "capture: $script names tests/play/data/$prepared, which is missing" >&2; exit 2; fi
    cp -R "tests/play/data/$prepared/." "$out/$name/data/"
  fi
  # shellcheck disable=SC2086
  dotnet run --project src/App --no-build -- --headless $options --data-dir "$out/$name/data" --script "$script" \
    --log "$out/$name.log" --record-audio "$out/$name.wav" --record-audio-buses "$out/$name/buses" >/dev/null
  dotnet run --project bench/AudioReport --no-build -- capture "$out/$name.wav" --buses "$out/$name/buses" > "$out/$name.report.txt"
  if command -v sox >/dev/null; then
    sox "$out/$name.wav" -n remix 1,2 spectrogram -x 1800 -Y 700 -z 96 -t "$name" -o "$out/$name.spectrogram.png"
  fi
  echo "$name: $out/$name.report.txt"
done
