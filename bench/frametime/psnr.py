#!/usr/bin/env python3
"""PSNR in dB between pairs of PNG pictures of the same size (8-bit RGB or RGBA, alpha ignored).
Usage: psnr.py BEFORE_DIR AFTER_DIR [MIN_DB]  compares every PNG of BEFORE_DIR with its namesake;
exits 1 when one is below MIN_DB (default 35) or missing."""
import math, struct, sys, zlib, os

def read_png(path):
    with open(path, 'rb') as f:
        data = f.read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise ValueError(path + ': not a PNG')
    pos, idat, width = 8, [], 0
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b'IHDR':
            width, height, depth, colour, _, _, interlace = struct.unpack('>IIBBBBB', body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(path + ': only 8-bit RGB/RGBA, not interlaced')
            bpp = 3 if colour == 2 else 4
        elif kind == b'IDAT':
            idat.append(body)
        elif kind == b'IEND':
            break
    raw = zlib.decompress(b''.join(idat))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        ft = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if ft == 1: line[i] = (line[i] + a) & 255
            elif ft == 2: line[i] = (line[i] + b) & 255
            elif ft == 3: line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif ft == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows

def psnr(a_path, b_path):
    wa, ha, ba, ra = read_png(a_path)
    wb, hb, bb, rb = read_png(b_path)
    if (wa, ha) != (wb, hb):
        raise ValueError('sizes differ: %dx%d and %dx%d' % (wa, ha, wb, hb))
    se = 0
    for y in range(ha):
        la, lb = ra[y], rb[y]
        for x in range(wa):
            for ch in range(3):
                d = la[x * ba + ch] - lb[x * bb + ch]
                se += d * d
    mse = se / (wa * ha * 3)
    return float('inf') if mse == 0 else 10 * math.log10(255 * 255 / mse)

if __name__ == '__main__':
    before, after = sys.argv[1], sys.argv[2]
    minimum = float(sys.argv[3]) if len(sys.argv) > 3 else 35.0
    bad = 0
    for name in sorted(n for n in os.listdir(before) if n.endswith('.png')):
        other = os.path.join(after, name)
        if not os.path.exists(other):
            print('%-20s missing in %s' % (name, after)); bad += 1; continue
        db = psnr(os.path.join(before, name), other)
        ok = db >= minimum
        bad += 0 if ok else 1
        print('%-20s %7s dB %s' % (name, 'inf' if db == float('inf') else '%.2f' % db, '' if ok else '  BELOW %.0f' % minimum))
    sys.exit(1 if bad else 0)
