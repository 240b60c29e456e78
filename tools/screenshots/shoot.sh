#!/usr/bin/env bash
# Shoots every screen of the game at the default window size into a folder of PNGs (default: shots/).
#   tools/screenshots/shoot.sh [OUT]
# Runs the game's scripts in this folder in a real window (under xvfb-run when there is no display),
# each from a fresh data folder; the online shots start a room server on loopback and a bot opponent.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=$(mkdir -p "${1:-$root/shots}" && cd "${1:-$root/shots}" && pwd)
bin=$root/src/Deck/bin/Debug/net10.0
server=$root/src/Deck.RoomServer/bin/Debug/net10.0/deck-rooms.dll
[ -f "$bin/deck.dll" ] && [ -f "$server" ] || dotnet build "$root/Deck.slnx" -nologo -v q
work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT

display() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

# deck DATA SCRIPT [options]: one run of the game in the shots folder, so "shot NAME" lands there.
deck() {
  local data=$1 script=$2; shift 2
  (cd "$out" && display dotnet "$bin/deck.dll" --data-dir "$work/$data" --seed 7 --settings "$here/settings.json" \
    --script "$(cd "$here" && realpath "$script")" "$@" 2>>"$work/errors.txt") || { echo "shoot: $script failed" >&2; cat "$work/errors.txt" >&2; exit 1; }
}

deck new new-player.txt
deck returning make-returning.txt
deck returning returning-player.txt
deck returning lobbies-no-server.txt --server 127.0.0.1:9
DECK_InternetReachable=false deck returning no-internet.txt

# Online: a room server on a free loopback port; a bot opens a friend room and this game joins it by its code.
# The typed code is shot twice a little under half a second apart: the cursor blinks every half second of
# game time, and a script's timing is the same every run, so the gap keeps the two shots in opposite phases.
# The server picks its own port and names it on its ready line: a guessed one may be taken.
mkfifo "$work/server.out"
dotnet "$server" --address 127.0.0.1 --port 0 --summary-interval 0 >"$work/server.out" 2>"$work/server.log" &
pids+=($!)
exec 8<"$work/server.out"
port=$(timeout 60 head -n 1 <&8 | sed -n 's/^ready port=\([0-9]*\)$/\1/p')
[ -n "$port" ] || { echo "shoot: the room server did not start" >&2; cat "$work/server.log" >&2; exit 1; }
mkfifo "$work/bot.out"
dotnet "$bin/deck.dll" --headless --speed 1 --seed 8 --bot friend --server "127.0.0.1:$port" --data-dir "$work/bot" >"$work/bot.out" 2>"$work/bot.err" &
pids+=($!)
code=$(timeout 60 head -n 1 "$work/bot.out" | sed -n 's/.*"room":"\([0-9]*\)".*/\1/p')
[ -n "$code" ] || { echo "shoot: the bot opened no room" >&2; cat "$work/bot.err" >&2; exit 1; }
cat "$here/friend-online.txt" - >"$work/friend-online.txt" <<MORE
type $code
shot 33a-friend-lobby-code.png
wait 0.45
shot 33b-friend-lobby-code-blink.png
tap JoinButton
until-screen Online 30
wait 3
shot 35-online-match.png
wait 6
shot 36-online-match-later.png
quit
MORE
deck online make-returning.txt
deck online "$work/friend-online.txt" --server "127.0.0.1:$port"
deck online random-online.txt --server "127.0.0.1:$port"
deck online friend-new-room.txt --server "127.0.0.1:$port"
echo "shots in $out"
