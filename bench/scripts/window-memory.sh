#!/usr/bin/env bash
# usage: window-memory.sh DECK_DLL MATCHES [SPEED]
# Plays MATCHES bot matches in a real window under Xvfb and prints, after each match, the process's
# resident memory (VmRSS) in kB. Uses $DISPLAY when set, else a virtual display through xvfb-run.
set -eu
dll=$1; matches=$2; speed=${3:-16}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
fifo=$data/out; mkfifo "$fifo"
display() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }
display dotnet "$dll" --bot --matches "$matches" --speed "$speed" --seed 4 --data-dir "$data" >"$fifo" 2>/dev/null &
runner=$!
pid=""
echo "match rss_kb"
while IFS= read -r line; do
  [ -n "$pid" ] || pid=$(pgrep -n -f -- "--data-dir $data" | head -1)
  n=$(printf '%s' "$line" | sed -n 's/.*"match":\([0-9]*\).*/\1/p')
  [ -n "$n" ] && echo "$n $(awk '/VmRSS/{print $2}' /proc/$pid/status 2>/dev/null)"
done <"$fifo"
wait $runner
