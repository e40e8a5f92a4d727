#!/usr/bin/env bash
# Takes the look-check pictures of a built game: T_EFFECT_SHIP at each preset (keys 1 to 4), the idle
# front end and a run mid-climb at the default preset, with a fixed time step and seed. Each picture is
# taken a fixed number of frames after its scene is up (loading takes a varying number of frames), so a
# picture taken before a renderer change and one taken after show the same moment.
# Usage: lookshots.sh APP_DIR OUT_DIR   (APP_DIR holds the built game); then psnr.py BEFORE AFTER
set -euo pipefail
app="$1"; out="$(cd "$(dirname "$2")" && pwd)/$(basename "$2")"
mkdir -p "$out"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
shoot() {
  local name="$1" script="$2"; shift 2
  rm -rf "$work/data"; mkdir -p "$work/data"
  printf '%s\n' "$script" | sed "s#SHOT#$out/$name.png#" >"$work/$name.script"
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app/HorizonMiner" --data-dir "$work/data" --window-size 540x960 \
    --seed 7 --log "$work/$name.log" --script "$work/$name.script" "$@" >"$work/$name.out" 2>&1 \
    || { echo "lookshots: $name failed" >&2; tail -20 "$work/$name.out" >&2; return 1; }
}
names=(x Low Medium High Custom)
for i in 1 2 3 4; do
  shoot "ship-${names[$i]}" "1 wait scene T_EFFECT_SHIP within 600
+1 key press $i
+148 screenshot SHOT
+1 quit" --scene T_EFFECT_SHIP --fixed-dt 0.02
done
shoot front-end "1 wait state FE_MENU within 1800
+0 wait scene S_UI_MENU within 1800
+0 wait scene !S_UI_LOADING within 600
+120 screenshot SHOT
+1 quit" --fixed-dt 0.0166
climb="1 wait state GAME_START within 3000
+600 key press W"
for f in $(seq 1 49); do climb="$climb
+10 key press W"; done
shoot run "$climb
+10 screenshot SHOT
+1 quit" --initial-state GAME_INIT --fixed-dt 0.02
ls "$out"
