#!/usr/bin/env python3
"""Tiles PNG screenshots into one contact sheet: sheet.py OUT COLUMNS CROP(x,y,w,h|-) SCALE IN..."""
import struct, sys, zlib

def read_png(path):
    data = open(path, 'rb').read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n', path
    pos, idat, w = 8, b'', 0
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
            assert depth == 8 and ctype in (2, 6), 'only 8-bit RGB/RGBA'
            bpp = 3 if ctype == 2 else 4
        elif kind == b'IDAT':
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(h):
        f = raw[i]; line = bytearray(raw[i + 1:i + 1 + stride]); i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]; c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[k] for k in range(stride) if k % bpp < 3) if bpp == 4 else bytes(line))
        prev = line
    return w, h, rows

def write_png(path, w, h, rows):
    raw = b''.join(b'\x00' + r for r in rows)
    def chunk(k, b): return struct.pack('>I', len(b)) + k + b + struct.pack('>I', zlib.crc32(k + b) & 0xffffffff)
    open(path, 'wb').write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 2, 0, 0, 0))
                           + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))

out, cols, crop, scale = sys.argv[1], int(sys.argv[2]), sys.argv[3], int(sys.argv[4])
tiles = []
for p in sys.argv[5:]:
    w, h, rows = read_png(p)
    cx, cy, cw, ch = (0, 0, w, h) if crop == '-' else map(int, crop.split(','))
    tile = [rows[y][cx * 3:(cx + cw) * 3] for y in range(cy, cy + ch, scale)]
    tile = [b''.join(r[x * 3:x * 3 + 3] for x in range(0, cw, scale)) for r in tile]
    tiles.append(tile)
tw, th = len(tiles[0][0]) // 3, len(tiles[0])
rowsn = (len(tiles) + cols - 1) // cols
gap = 4
W, H = cols * tw + (cols + 1) * gap, rowsn * th + (rowsn + 1) * gap
canvas = [bytearray(b'\x14\x16\x1c' * W) for _ in range(H)]
for k, t in enumerate(tiles):
    ox, oy = gap + (k % cols) * (tw + gap), gap + (k // cols) * (th + gap)
    for y, r in enumerate(t): canvas[oy + y][ox * 3:ox * 3 + len(r)] = r
write_png(out, W, H, [bytes(r) for r in canvas])
