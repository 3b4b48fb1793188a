#!/usr/bin/env bash
# What the interface costs a frame: level 60 in play, uncapped, drawn with the interface shown and with it
# hidden (BELTSHOT_INTERFACE=hidden), in alternating pairs so that a busy machine weighs on both alike. Each run
# opens on the home screen, clicks Play on frame 30 and is timed over its second half (the window's "second
# half:" line), when the level has been in play for a while. Each run's data folder is new, with the boosters'
# introductions marked as seen, so that the level is in play rather than paused under the "New Booster!" popup a
# new player meets first; --intro leaves them unseen, to measure that popup (a full-window scrim and a card)
# instead. The window's last line says what the interface drew on the last frame (quads, pixels). Prints every run, then each pair's milliseconds a
# frame (wall clock, and the processor time of the whole process a frame, the software renderer's threads
# included, which a busy machine disturbs less) and their medians.
#
#   bench/interface-cost.sh [--size WxH] [--pairs N] [--frames N] [--display N] [--game PATH/Beltshot.dll]
#                           [--play X,Y] [--level N] [--intro] [--against PATH/Beltshot.dll]
#
# Runs under Xvfb (xvfb-run) on display 99 unless told another. The game is the Release build of this tree
# unless --game names another build (to compare two builds with the same script). --play is the window pixel of
# the home screen's Play button (by default where it sits in a portrait window: the middle, 81.5% down).
# --against runs a second build in the same pairs (its shown and hidden runs right after the first build's), so
# two builds are compared under the same load; it gets a table of its own.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
size="1080x1920"
pairs=5
frames=1200
play=""
display=99
game="$root/src/Beltshot.Desktop/bin/Release/net10.0/Beltshot.dll"
level=60
intro=0
against=""

while [[ $# -gt 0 ]]; do
    case "$1" in
        --size) size="$2"; shift 2 ;;
        --pairs) pairs="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --display) display="$2"; shift 2 ;;
        --game) game="$2"; shift 2 ;;
        --level) level="$2"; shift 2 ;;
        --play) play="$2"; shift 2 ;;
        --intro) intro=1; shift ;;
        --against) against="$2"; shift 2 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
[[ -f "$game" ]] || { echo "no game at $game (build it: dotnet build Beltshot.slnx -c Release)" >&2; exit 2; }
[[ -z "$against" || -f "$against" ]] || { echo "no game at $against" >&2; exit 2; }
width="${size%x*}"
height="${size#*x}"
[[ -n "$play" ]] || play="$((width / 2)),$((height * 815 / 1000))"

# One run: prints the milliseconds a frame from the window's frame-rate line.
run() {
    local mode="$1" game="$2" data log
    data="$(mktemp -d)"
    if [[ "$intro" == 0 ]]; then
        printf '{\n  "booster_intro_shown_Fever": {\n    "int": 1\n  },\n  "booster_intro_shown_Shuffle": {\n    "int": 1\n  }\n}\n' >"$data/save.json"
    fi
    log="$(BELTSHOT_INTERFACE="$mode" xvfb-run -n "$display" -s "-screen 0 $((width + 40))x$((height + 80))x24" \
        dotnet "$game" --level "$level" --width "$width" --height "$height" --uncapped --frames "$frames" \
        --click "$play,30" --data-dir "$data" 2>&1)"
    rm -rf "$data"
    local line
    line="$(grep -o 'second half: frames: [0-9]*, seconds: [0-9.]*, fps: [0-9.]*, allocated: .*' <<<"$log" | tail -1)"
    [[ -n "$line" ]] || { echo "no frame-rate line from the $mode run:" >&2; echo "$log" >&2; exit 1; }
    echo "  $mode: $line" >&2
    [[ "$mode" == shown ]] && grep -o 'interface: [0-9]* quads.*' <<<"$log" | tail -1 | sed 's/^/    /' >&2 || true
    local fps cpu
    fps="$(sed -E 's/.*fps: ([0-9.]+).*/\1/' <<<"$line")"
    cpu="$(sed -nE 's/.*processor: ([0-9.]+) ms.*/\1/p' <<<"$line")"
    awk -v f="$fps" -v c="${cpu:-0}" 'BEGIN { printf "%.3f %.3f\n", 1000 / f, c }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else printf "%.3f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

echo "interface cost: level $level in play at $width x $height, the last $((frames / 2)) of $frames frames a run, $pairs pairs (shown, hidden)$([[ "$intro" == 1 ]] && echo ", under the booster introduction")"
echo "game: $game"
[[ -z "$against" ]] || echo "against: $against"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
builds=("$game")
[[ -z "$against" ]] || builds+=("$against")
# Per build b and pair p, index b * pairs + p.
shown_all=() hidden_all=() diff_all=() shown_cpu=() hidden_cpu=() diff_cpu=()
for ((p = 0; p < pairs; p++)); do
    echo "pair $((p + 1))" >&2
    for ((b = 0; b < ${#builds[@]}; b++)); do
        [[ ${#builds[@]} == 1 ]] || echo " ${builds[$b]}" >&2
        out="$(run shown "${builds[$b]}")" || exit 1
        read -r s sc <<<"$out"
        out="$(run hidden "${builds[$b]}")" || exit 1
        read -r h hc <<<"$out"
        k=$((b * pairs + p))
        shown_all[$k]="$s" hidden_all[$k]="$h" diff_all[$k]="$(awk -v a="$s" -v b="$h" 'BEGIN { printf "%.3f", a - b }')"
        shown_cpu[$k]="$sc" hidden_cpu[$k]="$hc" diff_cpu[$k]="$(awk -v a="$sc" -v b="$hc" 'BEGIN { printf "%.3f", a - b }')"
    done
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
med() { printf '%s\n' "$@" | median; }
row='| %-6s | %9s | %9s | %9s | %13s | %13s | %13s |\n'
for ((b = 0; b < ${#builds[@]}; b++)); do
    echo
    [[ ${#builds[@]} == 1 ]] || echo "${builds[$b]}"
    printf "$row" "" "wall ms" "" "" "processor ms" "" ""
    printf "$row" "pair" "shown" "hidden" "diff" "shown" "hidden" "diff"
    printf '|--------|-----------|-----------|-----------|---------------|---------------|---------------|\n'
    for ((p = 0; p < pairs; p++)); do
        k=$((b * pairs + p))
        printf "$row" "$((p + 1))" "${shown_all[$k]}" "${hidden_all[$k]}" "${diff_all[$k]}" "${shown_cpu[$k]}" "${hidden_cpu[$k]}" "${diff_cpu[$k]}"
    done
    o=$((b * pairs))
    printf "$row" "median" "$(med "${shown_all[@]:$o:$pairs}")" "$(med "${hidden_all[@]:$o:$pairs}")" "$(med "${diff_all[@]:$o:$pairs}")" \
        "$(med "${shown_cpu[@]:$o:$pairs}")" "$(med "${hidden_cpu[@]:$o:$pairs}")" "$(med "${diff_cpu[@]:$o:$pairs}")"
done
