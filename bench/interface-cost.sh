#!/usr/bin/env bash
# What the interface costs a frame: level 60 in play, uncapped, drawn with the interface shown and with it
# hidden (BELTSHOT_INTERFACE=hidden), in alternating pairs so that a busy machine weighs on both alike. Each run
# opens on the home screen, clicks Play on frame 30 and is timed over its second half (the window's "second
# half:" line), when the level has been in play for a while. Prints every run, then each pair's milliseconds a
# frame (wall clock, and the processor time of the whole process a frame, the software renderer's threads
# included, which a busy machine disturbs less) and their medians.
#
#   bench/interface-cost.sh [--size WxH] [--pairs N] [--frames N] [--display N] [--game PATH/Beltshot.dll]
#                           [--play X,Y] [--level N]
#
# Runs under Xvfb (xvfb-run) on display 99 unless told another. The game is the Release build of this tree
# unless --game names another build (to compare two builds with the same script). --play is the window pixel of
# the home screen's Play button (by default where it sits in a portrait window: the middle, 81.5% down).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
size="1080x1920"
pairs=5
frames=1200
play=""
display=99
game="$root/src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll"
level=60

while [[ $# -gt 0 ]]; do
    case "$1" in
        --size) size="$2"; shift 2 ;;
        --pairs) pairs="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --display) display="$2"; shift 2 ;;
        --game) game="$2"; shift 2 ;;
        --level) level="$2"; shift 2 ;;
        --play) play="$2"; shift 2 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
[[ -f "$game" ]] || { echo "no game at $game (build it: dotnet build Beltshot.slnx -c Release)" >&2; exit 2; }
width="${size%x*}"
height="${size#*x}"
[[ -n "$play" ]] || play="$((width / 2)),$((height * 815 / 1000))"

# One run: prints the milliseconds a frame from the window's frame-rate line.
run() {
    local mode="$1" data log
    data="$(mktemp -d)"
    log="$(BELTSHOT_INTERFACE="$mode" xvfb-run -n "$display" -s "-screen 0 $((width + 40))x$((height + 80))x24" \
        dotnet "$game" --level "$level" --width "$width" --height "$height" --uncapped --frames "$frames" \
        --click "$play,30" --data-dir "$data" 2>&1)"
    rm -rf "$data"
    local line
    line="$(grep -o 'second half: frames: [0-9]*, seconds: [0-9.]*, fps: [0-9.]*, allocated: .*' <<<"$log" | tail -1)"
    [[ -n "$line" ]] || { echo "no frame-rate line from the $mode run:" >&2; echo "$log" >&2; exit 1; }
    echo "  $mode: $line" >&2
    local fps cpu
    fps="$(sed -E 's/.*fps: ([0-9.]+).*/\1/' <<<"$line")"
    cpu="$(sed -nE 's/.*processor: ([0-9.]+) ms.*/\1/p' <<<"$line")"
    awk -v f="$fps" -v c="${cpu:-0}" 'BEGIN { printf "%.3f %.3f\n", 1000 / f, c }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else printf "%.3f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

echo "interface cost: level $level in play at $width x $height, the last $((frames / 2)) of $frames frames a run, $pairs pairs (shown, hidden)"
echo "game: $game"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
shown_all=() hidden_all=() diff_all=() shown_cpu=() hidden_cpu=() diff_cpu=()
for ((p = 1; p <= pairs; p++)); do
    echo "pair $p" >&2
    out="$(run shown)" || exit 1
    read -r s sc <<<"$out"
    out="$(run hidden)" || exit 1
    read -r h hc <<<"$out"
    shown_all+=("$s") hidden_all+=("$h") diff_all+=("$(awk -v a="$s" -v b="$h" 'BEGIN { printf "%.3f", a - b }')")
    shown_cpu+=("$sc") hidden_cpu+=("$hc") diff_cpu+=("$(awk -v a="$sc" -v b="$hc" 'BEGIN { printf "%.3f", a - b }')")
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo
med() { printf '%s\n' "$@" | median; }
row='| %-6s | %9s | %9s | %9s | %13s | %13s | %13s |\n'
printf "$row" "" "wall ms" "" "" "processor ms" "" ""
printf "$row" "pair" "shown" "hidden" "diff" "shown" "hidden" "diff"
printf '|--------|-----------|-----------|-----------|---------------|---------------|---------------|\n'
for ((p = 0; p < pairs; p++)); do
    printf "$row" "$((p + 1))" "${shown_all[$p]}" "${hidden_all[$p]}" "${diff_all[$p]}" "${shown_cpu[$p]}" "${hidden_cpu[$p]}" "${diff_cpu[$p]}"
done
printf "$row" "median" "$(med "${shown_all[@]}")" "$(med "${hidden_all[@]}")" "$(med "${diff_all[@]}")" \
    "$(med "${shown_cpu[@]}")" "$(med "${hidden_cpu[@]}")" "$(med "${diff_cpu[@]}")"
