#!/usr/bin/env bash
# usage: window-memory.sh DECK_DLL MATCHES [SPEED [RUNS [FROM]]]
# Plays MATCHES bot matches (seed 4) in a real window, RUNS times one after the other, and prints after each
# match the process's resident memory in kB: all of it (VmRSS), the part that is private memory (RssAnon:
# the C heap, the managed heap, the graphics driver's buffers) and the part that is mapped files (RssFile:
# the runtime's and the driver's libraries). Each run ends with the least-squares slope of VmRSS from match
# FROM (default 10) on, in kB per match; the first matches load what every later one reuses, so they are
# left out of the slope. Single runs vary by a few MB; compare the slopes of three runs, not one figure.
# Uses $DISPLAY when set, else a virtual display through xvfb-run. With SNAPSHOTS=DIR set, each match's
# /proc/PID/smaps is saved there as run-R-match-N.smaps, to tell which mapping grew.
set -eu
dll=$1; matches=$2; speed=${3:-16}; runs=${4:-1}; from=${5:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
display() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi; }

# Prints "match rss anon file" lines for one run into $work/run-R.
play() {
  local run=$1 data=$work/data-$1 fifo=$work/out-$1 pid="" line n
  mkdir -p "$data"; mkfifo "$fifo"
  display dotnet "$dll" --bot --matches "$matches" --speed "$speed" --seed 4 --data-dir "$data" >"$fifo" 2>/dev/null &
  local runner=$!
  while IFS= read -r line; do
    [ -n "$pid" ] || pid=$(pgrep -n -f -- "--data-dir $data" | head -1)
    n=$(printf '%s' "$line" | sed -n 's/.*"match":\([0-9]*\).*/\1/p')
    [ -n "$n" ] || continue
    awk -v n="$n" '/^VmRSS/{r=$2} /^RssAnon/{a=$2} /^RssFile/{f=$2} END{print n, r, a, f}' "/proc/$pid/status" 2>/dev/null
    if [ -n "${SNAPSHOTS:-}" ]; then
      mkdir -p "$SNAPSHOTS"; cp "/proc/$pid/smaps" "$SNAPSHOTS/run-$run-match-$n.smaps" 2>/dev/null || true
    fi
  done <"$fifo" | tee "$work/run-$run"
  wait $runner
}

slope() {
  awk -v from="$from" '$1 >= from { n++; sx += $1; sy += $2; sxx += $1 * $1; sxy += $1 * $2 }
    END { if (n < 2) { print "n/a"; exit } printf "%.0f\n", (n * sxy - sx * sy) / (n * sxx - sx * sx) }' "$1"
}

for run in $(seq 1 "$runs"); do
  [ "$runs" -eq 1 ] || echo "run $run"
  echo "match rss_kb anon_kb file_kb"
  play "$run"
  echo "slope of rss from match $from on: $(slope "$work/run-$run") kB/match"
done

if [ "$runs" -gt 1 ]; then
  slopes=""
  for run in $(seq 1 "$runs"); do slopes="$slopes $(slope "$work/run-$run")"; done
  echo "slopes (kB/match):$slopes; mean $(echo "$slopes" | awk '{ s = 0; for (i = 1; i <= NF; i++) s += $i; printf "%.0f", s / NF }')"
fi
