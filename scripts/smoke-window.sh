#!/usr/bin/env bash
# Runs the scene demo in a real window under Xvfb for a few seconds, writes a screenshot and fails
# unless the game exits cleanly, logs no exception, and the PNG exists and is not one flat colour.
#
#   scripts/smoke-window.sh [OUT.png]     (default: artifacts/smoke/scene.png)
#
# Needs xvfb-run, xauth and Mesa's OpenGL (Debian: xvfb xauth libgl1-mesa-dri libglx-mesa0); under
# CI, as root, they are installed when missing. SKIP_BUILD=1 uses the existing Release build.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
out="${1:-artifacts/smoke/scene.png}"
frames="${SMOKE_FRAMES:-180}"

if ! command -v xvfb-run >/dev/null 2>&1; then
  if [[ "${CI:-}" != "" && "$(id -u)" == "0" ]] && command -v apt-get >/dev/null 2>&1; then
    echo "smoke-window: installing Xvfb and Mesa" >&2
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libglx-mesa0 >/dev/null
  else
    echo "smoke-window: xvfb-run is missing; install xvfb xauth libgl1-mesa-dri libglx-mesa0" >&2
    exit 1
  fi
fi

if [[ "${SKIP_BUILD:-}" != "1" ]]; then
  dotnet build -c Release src/Game.Desktop/Game.Desktop.csproj -nologo -v quiet >/dev/null
fi
exe="src/Game.Desktop/bin/Release/net10.0/Waystation.dll"
[[ -f "$exe" ]] || { echo "smoke-window: $exe not built" >&2; exit 1; }

# A null sound device: the audio path opens and runs, quietly, with no ALSA noise on stderr.
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\n' > "$work/asound.conf"

mkdir -p "$(dirname "$out")"
rm -f "$out"
log="$work/run.log"
status=0
ALSA_CONFIG_PATH="$work/asound.conf" timeout 180 \
  xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet "$exe" --demo scene --frames "$frames" --screenshot "$out" --data-dir "$work/data" >"$log" 2>&1 || status=$?
grep -E "first frame|frame time|screenshot|silent|Warning|Error|Exception" "$log" || true

if [[ $status -ne 0 ]]; then
  echo "smoke-window: the game exited with status $status" >&2
  tail -n 40 "$log" >&2
  exit 1
fi
if grep -q "\[Exception\]" "$log"; then
  echo "smoke-window: the run logged an exception" >&2
  exit 1
fi

python3 - "$out" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"smoke-window: no screenshot: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("smoke-window: the screenshot is not a PNG")

pos, idat, width, height, depth, ctype = 8, b"", 0, 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
if depth != 8 or ctype not in (2, 6):
    sys.exit(f"smoke-window: unexpected PNG format (depth {depth}, colour type {ctype})")

bpp = 3 if ctype == 2 else 4
raw = zlib.decompress(idat)
stride = width * bpp
prev = bytearray(stride)
colours = set()
for y in range(height):
    f = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b = prev[i]
        c = prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    if y % 8 == 0:
        for x in range(0, width, 4):
            colours.add(bytes(line[x * bpp:x * bpp + 3]))
    prev = line

print(f"smoke-window: {path}: {width}x{height}, {len(colours)} distinct colours in the sample")
if len(colours) < 2:
    sys.exit("smoke-window: the screenshot is a single flat colour")
if len(colours) < 32:
    sys.exit("smoke-window: the screenshot has almost no detail; the scene did not draw")
PY
echo "smoke-window: passed"
