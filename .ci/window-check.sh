#!/usr/bin/env bash
# Opens the game window under a virtual X server with Mesa's software renderer, renders 120 frames, saves a
# screenshot and fails when the PNG is missing or blank (every pixel the same). Prints the median frame time.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update
    # Xvfb + xauth for the virtual display, Mesa for OpenGL 3.3 in software; X11 client libraries Raylib's
    # window layer loads at run time; ALSA so the audio layer can look for a device (none = silent).
    apt-get install -y xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 mesa-utils \
        libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2
fi

out="${KORVATH_CI_SCREENSHOT:-/tmp/korvath-ci.png}"
rm -f "$out"
# ALSA prints a screen of "cannot find card" lines on a machine without sound; keep them out of the log.
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project src/Korvath.App -c Release -- --screenshot "$out" --frames 120 2> >(grep -v '^ALSA lib' >&2)

if [ ! -s "$out" ]; then
    echo "window-check: no screenshot at $out" >&2
    exit 1
fi

python3 - "$out" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"window-check: {path} is not a PNG")
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    (length,) = struct.unpack(">I", data[pos:pos + 4])
    kind, chunk = data[pos + 4:pos + 8], data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", chunk[:10])
    elif kind == b"IDAT":
        idat += chunk
    pos += 12 + length
bpp = {6: 4, 2: 3}.get(ctype)
if bpp is None:
    sys.exit(f"window-check: unexpected PNG colour type {ctype}")
raw = zlib.decompress(idat)
stride = width * bpp
prev = bytearray(stride)
colours = set()
i = 0
for _ in range(height):
    f = raw[i]
    i += 1
    line = bytearray(raw[i:i + stride])
    i += stride
    for k in range(stride):
        a = line[k - bpp] if k >= bpp else 0
        b = prev[k]
        c = prev[k - bpp] if k >= bpp else 0
        if f == 1:
            line[k] = (line[k] + a) & 255
        elif f == 2:
            line[k] = (line[k] + b) & 255
        elif f == 3:
            line[k] = (line[k] + ((a + b) >> 1)) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[k] = (line[k] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, stride, bpp * 7):
        colours.add(bytes(line[x:x + 3]))
    prev = line
if len(colours) < 16:
    sys.exit(f"window-check: {path} looks blank ({len(colours)} distinct colours)")
print(f"window-check: {path} is {width}x{height} with {len(colours)}+ distinct colours")
PY
