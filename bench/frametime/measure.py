#!/usr/bin/env python3
"""Frame time and start-up of the built game, side by side with the floors, in one run.

Every round runs, one after the other (so the shared machine's load falls on both alike): the empty
window (the floor of a frame and of start-to-exit), the idle front end, a run mid-climb, T_EFFECT_SHIP at
each preset, a windowed start to the front end, a headless one-frame start and a hello world. Frame times
come from the game's --frame-stats CSV (work per frame, the interval of the capped frame, process CPU);
start times are wall clock from launch. Prints medians and p95 over all rounds and the ratios to the floor.

With --before DIR (another build of the game, e.g. main before a change), every game run is made with
both builds in turn within each round, and both are reported: the same machine load falls on each.

Usage (under a display; run.sh builds and starts Xvfb):
  measure.py --app DIR --floor DIR [--before DIR] [--rounds 3] [--frames 600] [--keep DIR]
"""
import argparse, csv, os, re, shutil, statistics, subprocess, sys, tempfile, time

PRESETS = ['Low', 'Medium', 'High', 'Custom']
SETTLE = 60  # frames left out after a scene is up, before measuring


def pct(values, p):
    s = sorted(values)
    if not s:
        return float('nan')
    k = (len(s) - 1) * p / 100.0
    lo, hi = int(k), min(int(k) + 1, len(s) - 1)
    return s[lo] + (s[hi] - s[lo]) * (k - lo)


def read_csv(path):
    with open(path) as f:
        return [r for r in csv.DictReader(f)]


def window(rows, first, count):
    """Frames first..first+count-1 (1-based): work ms, interval ms, CPU ms per frame."""
    sel = [r for r in rows if first <= int(r['frame']) < first + count]
    if len(sel) < count:
        raise RuntimeError('only %d of %d frames from frame %d' % (len(sel), count, first))
    work = [float(r['work_ms']) for r in sel]
    interval = [float(r['interval_ms']) for r in sel if r['interval_ms']]
    cpu = (float(sel[-1]['cpu_ms']) - float(sel[0]['cpu_ms'])) / (len(sel) - 1)
    return work, interval, cpu


class Bench:
    def __init__(self, args):
        self.a = args
        self.tmp = tempfile.mkdtemp(prefix='frametime-')
        self.builds = [('', os.path.join(args.app, 'HorizonMiner'))]
        if args.before:
            self.builds.insert(0, ('before: ', os.path.join(args.before, 'HorizonMiner')))
        self.game = self.builds[-1][1]
        self.floor = os.path.join(args.floor, 'FrameFloor')
        self.env = dict(os.environ)
        # The game's caches live here for the whole measurement (the first round fills them).
        self.env['XDG_CACHE_HOME'] = os.path.join(self.tmp, 'cache')
        self.results = {}
        self.n = 0

    def add(self, key, value):
        self.results.setdefault(key, []).append(value)

    def run(self, argv, name):
        self.n += 1
        out = os.path.join(self.tmp, '%03d-%s.out' % (self.n, name))
        t0 = time.time()
        with open(out, 'w') as f:
            p = subprocess.run(argv, stdout=f, stderr=subprocess.STDOUT, env=self.env, timeout=600)
        t1 = time.time()
        if p.returncode != 0:
            sys.stderr.write(open(out).read()[-3000:])
            raise RuntimeError('%s exited with %d' % (name, p.returncode))
        return t0 * 1000.0, t1 * 1000.0

    def game_run(self, name, options, script_lines):
        data = os.path.join(self.tmp, 'data-' + name)
        shutil.rmtree(data, ignore_errors=True)
        os.makedirs(data)
        script = os.path.join(self.tmp, name + '.script')
        with open(script, 'w') as f:
            f.write('\n'.join(script_lines) + '\n')
        stats = os.path.join(self.tmp, name + '.csv')
        log = os.path.join(self.tmp, name + '.log')
        launch, _ = self.run([self.game, '--data-dir', data, '--window-size', '540x960', '--seed', '7',
                              '--frame-stats', stats, '--log', log, '--script', script] + options, name)
        waits = {}
        for line in open(log):
            m = re.search(r'InputScript: \S+:(\d+): .* at frame (\d+)', line)
            if m:
                waits[int(m.group(1))] = int(m.group(2))
        return launch, read_csv(stats), waits

    def frames(self, key, rows, first):
        work, interval, cpu = window(rows, first, self.a.frames)
        self.add(key + ' work', work)
        self.add(key + ' interval', interval)
        self.add(key + ' cpu', [cpu])

    def round(self):
        count = self.a.frames
        # The floor: an empty window of the game's size, and its start-to-exit.
        stats = os.path.join(self.tmp, 'floor.csv')
        self.run([self.floor, 'window', '540', '960', str(count + SETTLE + 1), stats], 'floor')
        self.frames('floor', read_csv(stats), SETTLE + 1)
        t0, t1 = self.run([self.floor, 'window', '540', '960', '1'], 'floor-start')
        self.add('floor start-to-exit', [t1 - t0])

        for tag, game in self.builds:
            self.game = game
            # The idle front end (a first start, real frame time as a player has it), and its start-up.
            launch, rows, waits = self.game_run('front-end', [], [
                '1 wait state FE_MENU within 1800', '+0 wait scene S_UI_MENU within 1800',
                '+0 wait scene !S_UI_LOADING within 600', '+%d quit' % (SETTLE + count + 1)])
            menu, visible = waits[2], waits[3]
            by_frame = {int(r['frame']): r for r in rows}
            self.add(tag + 'start-to-menu', [float(by_frame[menu]['start_unix_ms']) - launch])
            self.add(tag + 'start-to-visible', [float(by_frame[visible]['start_unix_ms']) + float(by_frame[visible]['work_ms']) - launch])
            self.frames(tag + 'front end', rows, visible + SETTLE)

            # A run mid-climb: the intro, then W every 10 frames.
            first = 900
            lines = ['%d key press W' % f for f in range(700, first + count + 10, 10)] + ['%d quit' % (first + count + 1)]
            _, rows, _ = self.game_run('run', ['--initial-state', 'GAME_INIT', '--fixed-dt', '0.02'], lines)
            self.frames(tag + 'run', rows, first)

            for i, preset in enumerate(PRESETS):
                _, rows, _ = self.game_run('ship-' + preset, ['--scene', 'T_EFFECT_SHIP', '--fixed-dt', '0.02'],
                                           ['2 key press %d' % (i + 1), '%d quit' % (SETTLE + count + 1)])
                self.frames(tag + 'T_EFFECT_SHIP ' + preset, rows, SETTLE)

        for tag, game in self.builds:
            self.game = game
            # Headless one-frame start against a hello world.
            data = os.path.join(self.tmp, 'data-headless')
            shutil.rmtree(data, ignore_errors=True)
            os.makedirs(data)
            t0, t1 = self.run([self.game, '--headless', '--frames', '1', '--data-dir', data], 'headless')
            self.add(tag + 'headless one-frame start', [t1 - t0])
        t0, t1 = self.run([self.floor, 'hello'], 'hello')
        self.add('hello world', [t1 - t0])

    def report(self):
        r = lambda k: [v for run in self.results[k] for v in run]
        fw, fc = statistics.median(r('floor work')), statistics.median(r('floor cpu'))
        print('Frames (%d a scene a round, %d rounds): work ms per frame, the capped interval, CPU ms per frame' % (self.a.frames, self.a.rounds))
        print('%-30s %8s %8s %7s %9s %9s %8s %7s' % ('', 'median', 'p95', 'x floor', 'cap p50', 'cap p95', 'cpu ms', 'x floor'))
        keys = ['front end', 'run'] + ['T_EFFECT_SHIP ' + p for p in PRESETS]
        for key in ['floor'] + [tag + k for tag, _ in self.builds for k in keys]:
            w, iv, c = r(key + ' work'), r(key + ' interval'), statistics.median(r(key + ' cpu'))
            print('%-30s %8.2f %8.2f %7.1f %9.2f %9.2f %8.2f %7.1f' % (key, statistics.median(w), pct(w, 95), statistics.median(w) / fw,
                  statistics.median(iv), pct(iv, 95), c, c / fc))
        floor = statistics.median(r('floor start-to-exit'))
        hello = statistics.median(r('hello world'))
        print()
        print('Start-up, wall ms from launch (median of %d)   median   x floor' % self.a.rounds)
        print('%-40s %8.0f' % ('floor: empty window start-to-exit', floor))
        for tag, _ in self.builds:
            for key in ['start-to-menu', 'start-to-visible']:
                v = statistics.median(r(tag + key))
                print('%-40s %8.0f %8.1f' % (tag + key.replace('visible', 'visible front end'), v, v / floor))
        print('%-40s %8.0f' % ('hello world', hello))
        for tag, _ in self.builds:
            v = statistics.median(r(tag + 'headless one-frame start'))
            print('%-40s %8.0f %8.1f' % (tag + 'headless one-frame start', v, v / hello))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('--app', required=True)
    ap.add_argument('--floor', required=True)
    ap.add_argument('--before', help='another build of the game, measured in the same rounds')
    ap.add_argument('--rounds', type=int, default=3)
    ap.add_argument('--frames', type=int, default=600)
    ap.add_argument('--keep', help='copy the runs\' logs and CSVs here')
    a = ap.parse_args()
    b = Bench(a)
    try:
        for i in range(a.rounds):
            sys.stderr.write('round %d of %d\n' % (i + 1, a.rounds))
            b.round()
        b.report()
    finally:
        if a.keep:
            shutil.copytree(b.tmp, a.keep, dirs_exist_ok=True)
        shutil.rmtree(b.tmp, ignore_errors=True)


if __name__ == '__main__':
    main()
