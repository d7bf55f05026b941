#!/usr/bin/env python3
"""Fails unless the PNG exists, decodes, and is not one flat colour (a blank window)."""
import struct
import sys
import zlib


def main(path: str) -> int:
    try:
        data = open(path, "rb").read()
    except OSError as e:
        print(f"check_png: {path}: {e}")
        return 1
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        print(f"check_png: {path}: not a PNG")
        return 1
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, _, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(ctype, 4)
    stride = width * channels + 1
    # Sample the raw scanlines (filter bytes make this approximate, which is enough to spot a flat image).
    values = set()
    for y in range(0, height, max(1, height // 40)):
        row = raw[y * stride + 1:(y + 1) * stride]
        for x in range(0, len(row) - channels, max(channels, (len(row) // 60) // channels * channels)):
            values.add(bytes(row[x:x + channels]))
    if width == 0 or height == 0 or len(values) < 8:
        print(f"check_png: {path}: blank image ({width}x{height}, {len(values)} distinct samples)")
        return 1
    print(f"check_png: {path}: {width}x{height}, {len(values)} distinct samples")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
