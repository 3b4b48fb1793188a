#!/usr/bin/env bash
# The game's behaviour in one folder, to hold a change against what came before it:
#
#   scripts/snapshot.sh CHECKOUT OUT [--display N]   take a snapshot of a built checkout (dotnet build -c Release)
#   scripts/snapshot.sh compare A B                  say which files of two snapshots differ (exit 1 if any)
#
# A snapshot holds the headless bot over levels 1-60 (bot-1-60.txt), the level tool's `verify levels`
# (verify.txt), each step's exit code (exit-codes.txt) and six screenshots at 540x960 in a real window under
# Xvfb on display N (default 160): home.png (the home screen), play.png (level 1 in play, the hand pointing),
# win.png (level 1 won: the level-complete panel), loss.png (level 20 with the queues tapped until the
# waiting row is full: the out-of-space popup), shop.png (the shop from the coins' plus) and deposit.png (the
# first pack's price pressed in the shop with --pay-sandbox: the payment panel). The logs of every run go to
# OUT/logs/, which compare leaves out (they carry timings).
#
# Every shot starts from a fresh data folder and is a fixed number of frames: a screenshot run steps the game
# at a fixed frame time, so the same build gives the same pixels. Compare reads text exactly and pictures
# pixel by pixel (the PNG decoded with Python's standard library).
set -uo pipefail

usage() {
  sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//' >&2
  exit 2
}

compare() {
  local a=$1 b=$2
  [ -d "$a" ] && [ -d "$b" ] || { echo "snapshot: both $a and $b must be snapshot folders" >&2; exit 2; }
  python3 - "$a" "$b" <<'PY'
import os, struct, sys, zlib

def pixels(path):
    """The picture's size, bytes per pixel and unfiltered rows (8-bit, not interlaced, as the game writes)."""
    with open(path, 'rb') as f:
        data = f.read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise ValueError('not a PNG')
    pos, idat, head = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            head = struct.unpack('>IIBBBBB', body)
        elif kind == b'IDAT':
            idat.append(body)
        elif kind == b'IEND':
            break
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = head
    if depth != 8 or interlace != 0 or colour not in (0, 2, 4, 6):
        raise ValueError('unsupported PNG (depth %d, colour type %d, interlace %d)' % (depth, colour, interlace))
    bpp = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
    raw = zlib.decompress(b''.join(idat))
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        row = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if kind == 1:
            for i in range(bpp, stride):
                row[i] = (row[i] + row[i - bpp]) & 255
        elif kind == 2:
            for i in range(stride):
                row[i] = (row[i] + prev[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = row[i - bpp] if i >= bpp else 0
                row[i] = (row[i] + ((left + prev[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                left = row[i - bpp] if i >= bpp else 0
                up, corner = prev[i], (prev[i - bpp] if i >= bpp else 0)
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                best = left if pa <= pb and pa <= pc else (up if pb <= pc else corner)
                row[i] = (row[i] + best) & 255
        rows.append(bytes(row))
        prev = row
    return width, height, bpp, rows

def compare_png(pa, pb):
    with open(pa, 'rb') as f, open(pb, 'rb') as g:
        if f.read() == g.read():
            return None
    wa, ha, ba, ra = pixels(pa)
    wb, hb, bb, rb = pixels(pb)
    if (wa, ha) != (wb, hb):
        return 'size %dx%d against %dx%d' % (wa, ha, wb, hb)
    if ba != bb:
        return 'colour layout differs (%d against %d bytes a pixel)' % (ba, bb)
    count, first = 0, None
    for y in range(ha):
        if ra[y] == rb[y]:
            continue
        for x in range(wa):
            if ra[y][x * ba:(x + 1) * ba] != rb[y][x * ba:(x + 1) * ba]:
                count += 1
                if first is None:
                    first = (x, y)
    if count == 0:
        return None
    return '%d of %d pixels, the first at (%d,%d)' % (count, wa * ha, first[0], first[1])

def compare_text(pa, pb):
    with open(pa, 'rb') as f, open(pb, 'rb') as g:
        la, lb = f.read().splitlines(), g.read().splitlines()
    if la == lb:
        return None
    for i in range(max(len(la), len(lb))):
        x = la[i] if i < len(la) else b'(no line)'
        y = lb[i] if i < len(lb) else b'(no line)'
        if x != y:
            return 'line %d: %s | %s' % (i + 1, x.decode(errors='replace'), y.decode(errors='replace'))

a, b = sys.argv[1], sys.argv[2]
def files(root):
    return {n for n in os.listdir(root) if os.path.isfile(os.path.join(root, n))}
names = sorted(files(a) | files(b))
differ = 0
for name in names:
    pa, pb = os.path.join(a, name), os.path.join(b, name)
    if not os.path.exists(pa) or not os.path.exists(pb):
        print('differs  %s: only in %s' % (name, a if os.path.exists(pa) else b))
        differ += 1
        continue
    try:
        why = compare_png(pa, pb) if name.endswith('.png') else compare_text(pa, pb)
    except Exception as e:
        why = 'cannot read: %s' % e
    if why is None:
        print('same     %s' % name)
    else:
        print('differs  %s: %s' % (name, why))
        differ += 1
print('snapshot: same' if differ == 0 else 'snapshot: %d of %d files differ' % (differ, len(names)))
sys.exit(0 if differ == 0 else 1)
PY
}

if [ "${1:-}" = compare ]; then
  [ $# -eq 3 ] || usage
  compare "$2" "$3"
  exit $?
fi

[ $# -ge 2 ] || usage
checkout=$(cd "$1" && pwd) || exit 2
out=$2
shift 2
display=160
while [ $# -gt 0 ]; do
  case "$1" in
    --display) display=${2:?--display needs a number}; shift 2 ;;
    *) usage ;;
  esac
done

game=$checkout/src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll
tool=$checkout/tools/Beltshot.LevelTool/bin/Release/net10.0/Beltshot.LevelTool.dll
for f in "$game" "$tool"; do
  [ -f "$f" ] || { echo "snapshot: $f is missing; build the checkout first (dotnet build -c Release)" >&2; exit 2; }
done
mkdir -p "$out/logs" || exit 2
out=$(cd "$out" && pwd)
: > "$out/exit-codes.txt"
scratch=$(mktemp -d)

# One X server for all the shots, on the display asked for; it ends with the script.
if [ -e "/tmp/.X11-unix/X$display" ] || [ -e "/tmp/.X$display-lock" ]; then
  echo "snapshot: display :$display is in use; choose another with --display N" >&2
  exit 2
fi
Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >"$out/logs/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; rm -rf "$scratch"' EXIT
for _ in $(seq 100); do
  [ -e "/tmp/.X11-unix/X$display" ] && break
  sleep 0.05
done
[ -e "/tmp/.X11-unix/X$display" ] || { echo "snapshot: Xvfb did not start on :$display" >&2; exit 1; }

started=$SECONDS
echo "snapshot: $checkout -> $out"

# The behaviour in text: the bot over the shipped levels, and the level tool playing every level file.
(cd "$checkout" && dotnet "$game" --headless --bot --level 1-60 >"$out/bot-1-60.txt" 2>"$out/logs/bot.log")
echo "bot $?" >>"$out/exit-codes.txt"
(cd "$checkout" && dotnet "$tool" verify levels >"$out/verify.txt" 2>"$out/logs/verify.log")
echo "verify $?" >>"$out/exit-codes.txt"

# shot NAME FRAMES [OPTION...]: a screenshot after FRAMES frames, from a data folder of its own.
shot() {
  local name=$1 frames=$2
  shift 2
  mkdir -p "$scratch/$name"
  DISPLAY=":$display" XDG_DATA_HOME="$scratch/$name/xdg" dotnet "$game" --data-dir "$scratch/$name/data" \
    --width 540 --height 960 "$@" --frames "$frames" --screenshot "$out/$name.png" >"$out/logs/$name.log" 2>&1
  local status=$?
  echo "$name $status" >>"$out/exit-codes.txt"
  if [ "$status" -ne 0 ] || [ ! -f "$out/$name.png" ]; then echo "snapshot: the $name shot failed (logs/$name.log)" >&2; fi
}

play=(--click 270,805,30)   # the home screen's Play button
shot home 60
shot play 150 "${play[@]}"
# Level 1: the two fronts, then the two behind them; the green one parks with a shot left and is sent again.
shot win 2100 "${play[@]}" --click 225,680,160 --click 315,680,200 --click 225,680,240 --click 315,680,280 \
  --click 132,605,1300
# Level 20: "Got it" on the Shuffle and Fever introductions, then the three queues' fronts in turn, every
# 12 frames, until the waiting row is full (the last tap well before the popup, whose Retry sits near them).
loss=(--level 20 "${play[@]}" --click 270,685,120 --click 270,685,200)
frame=220
for _ in $(seq 40); do
  for x in 190 270 352; do loss+=(--click "$x,655,$frame"); frame=$((frame + 12)); done
done
shot loss 3000 "${loss[@]}"
shot shop 150 --click 210,47,30
shot deposit 300 --pay-sandbox --click 210,47,30 --click 407,344,150

echo "snapshot: written in $((SECONDS - started)) s"
cat "$out/exit-codes.txt"
