#!/usr/bin/env bash
# The game's start-up against the least a Raylib-cs program does (bench/Beltshot.MinimalWindow: open a window,
# show one frame), both published the same way (scripts/publish.sh), run in turns on one virtual X server:
# five pairs, each the minimal program and then the game with --frames 1. Each says when its first frame was
# on screen, counted from the moment this script started it (BELTSHOT_LAUNCHED_AT); the processor time is
# that of the whole run (the game's watching parent included). Prints one line per pair, the medians, their
# ratio and the machine's load average.
#
#   bench/startup.sh [GAME]      GAME: the game's command (default: the installed beltshot)
#   DISPLAY_NUMBER=N             the X display to start (default 99)
#   PAIRS=N                      the number of pairs (default 5)
#   NICE=N                       run both at this niceness (as root, -10 keeps a busy machine's other work from
#                                 weighing on one program more than on the other)
set -euo pipefail
cd "$(dirname "$0")/.."

game=${1:-$(command -v beltshot || echo /usr/games/beltshot)}
if [ ! -x "$game" ]; then echo "startup: no game at '$game' (install the .deb, or name the program)" >&2; exit 2; fi
pairs=${PAIRS:-5}
display=:${DISPLAY_NUMBER:-99}

minimal=publish/minimal/linux-x64/MinimalWindow
if [ ! -x "$minimal" ]; then
  PUBLISH_PROJECT=bench/Beltshot.MinimalWindow/Beltshot.MinimalWindow.csproj PUBLISH_DIR=publish/minimal scripts/publish.sh linux-x64 >/dev/null
fi

Xvfb "$display" -screen 0 1280x1024x24 -noreset -nolisten tcp >/dev/null 2>&1 &
server=$!
data=$(mktemp -d)
trap 'kill "$server" 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

# Runs one program; prints "first-frame-ms cpu-ms".
run() {
  local out cpu
  TIMEFORMAT='%U %S'
  { cpu=$( { time DISPLAY="$display" BELTSHOT_LAUNCHED_AT=$(date +%s%3N) nice -n "${NICE:-0}" "$@" >"$data/out" 2>&1; } 2>&1 ); } || true
  out=$(grep -o 'first frame: [0-9]* ms' "$data/out" | grep -o '[0-9]*' | head -1)
  if [ -z "$out" ]; then echo "startup: no first frame from $1:" >&2; cat "$data/out" >&2; exit 1; fi
  echo "$out $(echo "$cpu" | awk '{printf "%d", ($1 + $2) * 1000}')"
}

# One run of each first, not counted: the files are read from disk once.
run "$minimal" >/dev/null
run "$game" --frames 1 --data-dir "$data/save" >/dev/null

# a / b to two places; "-" when b is 0 (a first frame in under a millisecond).
ratio() { awk -v a="$1" -v b="$2" 'BEGIN{if (b > 0) printf "%.2f", a/b; else printf "-"}'; }

printf '%-6s %14s %14s %10s %14s %14s\n' pair "minimal ms" "game ms" ratio "minimal cpu" "game cpu"
ms=() gs=()
for i in $(seq "$pairs"); do
  read -r m mc < <(run "$minimal")
  read -r g gc < <(run "$game" --frames 1 --data-dir "$data/save")
  # run's own exit is lost in the process substitution: a program that showed no frame ends the bench here.
  if [ -z "${m:-}" ] || [ -z "${g:-}" ]; then echo "startup: pair $i has no first frame; see above" >&2; exit 1; fi
  ms+=("$m") gs+=("$g")
  printf '%-6s %14s %14s %10s %14s %14s\n' "$i" "$m" "$g" "$(ratio "$g" "$m")" "$mc" "$gc"
done
median() { printf '%s\n' "$@" | sort -n | awk '{v[NR]=$1} END{print (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
mm=$(median "${ms[@]}") gm=$(median "${gs[@]}")
echo "median: minimal $mm ms, game $gm ms, ratio $(ratio "$gm" "$mm") (target 1.6 or less)"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg), niceness ${NICE:-0}"
