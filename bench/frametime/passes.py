#!/usr/bin/env python3
"""Where a frame's time goes: each part of the frame left out in turn within one process.

Runs the built game with HORIZONMINER_PASS_SWEEP=N (the window leaves one part of its frame out for N
frames at a time, every part in turn, over and over; see src/Engine.Raylib/PassSweep.cs) in the idle front
end, a run mid-climb and T_EFFECT_SHIP at the presets asked for, and prints per part the median work of the
frames without it and what leaving it out saves against the frames with everything (the same load falls on
both, interleaved every N frames). The first frames of each stretch are left out (a kept shadow map or sky
is drawn again there).

Usage (under a display; passes.sh builds and starts Xvfb):
  passes.py --app DIR [--segment 20] [--cycles 4] [--presets Low,Medium,High,Custom] [--scenes front,run,ship]
"""
import argparse, os, shutil, statistics, sys, tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from measure import read_csv, pct  # noqa: E402

PARTS = ['None', 'Shadows', 'Opaque', 'Sky', 'Transparent', 'Particles', 'Lines', 'DepthOfField', 'Bloom',
         'Aberration', 'Vignette', 'Fxaa', 'Final', 'Scene3D', 'UI', 'Present']
SETTLE = 3
PRESETS = ['Low', 'Medium', 'High', 'Custom']


def summarise(title, rows, first, last):
    by, cpu = {}, {}
    for r, after in zip(rows, rows[1:]):
        f = int(r['frame'])
        if f < first or f > last or not r['settled']:
            continue
        by.setdefault(r['off'], []).append((f, float(r['work_ms'])))
        # The process's CPU time (every thread, the rasteriser's too) from this frame's start to the next one's.
        cpu.setdefault(r['off'], []).append(float(after['cpu_ms']) - float(r['cpu_ms']))
    print(title)
    base = None
    for part in PARTS:
        frames = by.get(part, [])
        if not frames:
            continue
        work = [w for _, w in frames]
        med, c = statistics.median(work), statistics.median(cpu[part])
        if part == 'None':
            base, base_cpu = med, c
        print('  %-16s %7.2f ms  p95 %7.2f  cpu %7.2f ms  %s' % ('everything' if part == 'None' else 'no ' + part, med, pct(work, 95), c,
              '' if part == 'None' or base is None else 'saves %6.2f ms, cpu %6.2f ms' % (base - med, base_cpu - c)))
    sys.stdout.flush()


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('--app', required=True)
    ap.add_argument('--segment', type=int, default=20)
    ap.add_argument('--cycles', type=int, default=4)
    ap.add_argument('--presets', default='Medium')
    ap.add_argument('--scenes', default='front,run,ship')
    a = ap.parse_args()
    game = os.path.join(a.app, 'HorizonMiner')
    tmp = tempfile.mkdtemp(prefix='passes-')
    env = dict(os.environ)
    env['HORIZONMINER_PASS_SWEEP'] = str(a.segment)
    env['XDG_CACHE_HOME'] = os.path.join(tmp, 'cache')
    span = a.segment * len(PARTS) * a.cycles
    import subprocess

    def run(name, options, lines):
        data = os.path.join(tmp, 'data-' + name)
        os.makedirs(data, exist_ok=True)
        script = os.path.join(tmp, name + '.script')
        with open(script, 'w') as f:
            f.write('\n'.join(lines) + '\n')
        stats = os.path.join(tmp, name + '.csv')
        p = subprocess.run([game, '--data-dir', data, '--window-size', '540x960', '--seed', '7', '--frame-stats', stats,
                            '--log', os.path.join(tmp, name + '.log'), '--script', script] + options,
                           stdout=subprocess.DEVNULL, stderr=subprocess.STDOUT, env=env, timeout=900)
        if p.returncode != 0:
            raise RuntimeError('%s exited with %d' % (name, p.returncode))
        return read_csv(stats)

    try:
        scenes = a.scenes.split(',')
        # Stretches start at multiples of the segment from frame 0: the measured frames are whole cycles.
        cycle = a.segment * len(PARTS)
        if 'front' in scenes:
            start = 2 * cycle
            rows = run('front', [], ['%d quit' % (start + span + 1)])
            summarise('front end (default preset), frames %d-%d' % (start, start + span), settle(rows, a.segment), start, start + span)
        if 'run' in scenes:
            start = 3 * cycle
            lines = ['%d key press W' % f for f in range(700, start + span + 10, 10)] + ['%d quit' % (start + span + 1)]
            rows = run('run', ['--initial-state', 'GAME_INIT', '--fixed-dt', '0.02'], lines)
            summarise('run mid-climb (default preset), frames %d-%d' % (start, start + span), settle(rows, a.segment), start, start + span)
        if 'ship' in scenes:
            for preset in a.presets.split(','):
                i = PRESETS.index(preset) + 1
                start = cycle
                rows = run('ship-' + preset, ['--scene', 'T_EFFECT_SHIP', '--fixed-dt', '0.02'],
                           ['2 key press %d' % i, '%d quit' % (start + span + 1)])
                summarise('T_EFFECT_SHIP %s, frames %d-%d' % (preset, start, start + span), settle(rows, a.segment), start, start + span)
    finally:
        shutil.rmtree(tmp, ignore_errors=True)


def settle(rows, segment):
    # Frame n (1-based) was drawn as frame count n-1: its stretch began at a multiple of the segment.
    for r in rows:
        r['settled'] = (int(r['frame']) - 1) % segment >= SETTLE
    return rows


if __name__ == '__main__':
    main()
