#!/usr/bin/env bash
# Takes the look-check pictures of a built game: T_EFFECT_SHIP at each preset (keys 1 to 4), the idle
# front end and a run mid-climb at the default preset, all with a fixed time step and seed, so a
# picture taken before a renderer change and one taken after show the same moment.
# Usage: lookshots.sh APP_DIR OUT_DIR   (APP_DIR holds the built HorizonMiner.App.dll)
set -euo pipefail
app="$1"; out="$2"
mkdir -p "$out"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
shoot() {
  local name="$1"; shift
  rm -rf "$work/data"; mkdir -p "$work/data"
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app/HorizonMiner" --data-dir "$work/data" \
    --window-size 540x960 --seed 7 --log "$work/$name.log" "$@" >"$work/$name.out" 2>&1 \
    || { echo "lookshots: $name failed" >&2; tail -20 "$work/$name.out" >&2; return 1; }
}
for i in 1 2 3 4; do
  names=(x Low Medium High Custom)
  printf '2 key press %s\n' "$i" >"$work/preset$i.script"
  shoot "ship-${names[$i]}" --scene T_EFFECT_SHIP --fixed-dt 0.02 --script "$work/preset$i.script" \
    --frames 150 --screenshot "$out/ship-${names[$i]}.png"
done
shoot front-end --fixed-dt 0.0166 --frames 700 --screenshot "$out/front-end.png"
{ for f in $(seq 700 10 1190); do echo "$f key press W"; done; } >"$work/climb.script"
shoot run --initial-state GAME_INIT --fixed-dt 0.02 --script "$work/climb.script" --frames 1200 --screenshot "$out/run.png"
ls "$out"
