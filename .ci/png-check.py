# Exits non-zero, with the reason, unless the PNG at argv[1] is a real picture: 8-bit RGB(A), at least 32
# colours, none covering more than 90% of it. Prints one line about it.
import struct, sys, zlib
from collections import Counter

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError:
    sys.exit("screenshot missing")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("screenshot is not a PNG")
pos, idat = 8, b""
while pos < len(data):
    size, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + size]
    pos += 12 + size
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
if depth != 8 or colour not in (2, 6):
    sys.exit(f"unexpected PNG format (depth {depth}, colour type {colour})")
bpp = 3 if colour == 2 else 4
raw = zlib.decompress(idat)
stride = width * bpp
prev = bytearray(stride)
colours = Counter()
i = 0
for _ in range(height):
    kind, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if kind == 1: line[x] = (line[x] + a) & 255
        elif kind == 2: line[x] = (line[x] + b) & 255
        elif kind == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif kind == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, stride, bpp * 2):
        colours[bytes(line[x:x + 3])] += 1
    prev = line
total = sum(colours.values())
top = colours.most_common(1)[0][1] / total
print(f"[ci] screenshot {width}x{height}: {len(colours)} colours, the commonest covers {top:.0%}")
if len(colours) < 32 or top > 0.9:
    sys.exit("screenshot is blank or nearly uniform")
