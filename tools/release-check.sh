#!/usr/bin/env bash
# Checks the archives that tools/release.sh built, as a player and an operator get them:
#   tools/release-check.sh [--dir DIR] [--bot-lines FILE]
# The Linux game is unpacked into an empty folder and run with no .NET to be found (none on PATH, the machine's own
# hidden where a mount namespace can be had) and a fresh home: --version, a headless bot match, a crash report, and a
# window under Xvfb that reaches the hub and takes a screenshot. With --bot-lines, the offline bot lines of the seeds in
# that file's lines (1 to N) must be the same. The room server starts and says it is ready. The Windows and macOS
# archives are opened and their contents checked: the program, that platform's native libraries, the data.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dir=$root/artifacts/release
bot_lines=
while [ $# -gt 0 ]; do
  case $1 in
    --dir) dir=$2; shift 2 ;;
    --bot-lines) bot_lines=$(realpath "$2"); shift 2 ;;
    *) echo "release-check: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
version=$(dotnet msbuild "$root/src/Deck/Deck.csproj" -getProperty:Version -nologo)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
passed=0
failed=0
ok() { echo "ok: $*"; passed=$((passed + 1)); }
bad() { echo "FAILED: $*" >&2; failed=$((failed + 1)); }
check() { # check DESCRIPTION COMMAND...: counts the command's outcome
  local what=$1; shift
  if "$@"; then ok "$what"; else bad "$what"; fi
}

# sealed HOME COMMAND...: runs a shipped program the way a player's machine would, without the .NET of this one.
empty=$work/empty
mkdir -p "$empty"
dotnet_root=$(dirname "$(realpath "$(command -v dotnet)")")
hide=(unshare --mount sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$empty" "$dotnet_root")
"${hide[@]}" true 2>/dev/null || { echo "note: no mount namespace here, the machine's .NET is only left off PATH"; hide=(); }
sealed() {
  local home=$1; shift
  mkdir -p "$home"
  "${hide[@]}" env -i HOME="$home" PATH=/nonexistent LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} ${XAUTHORITY:+XAUTHORITY=$XAUTHORITY} "$@"
}

has() { [ -e "$1" ] || { echo "missing: $1" >&2; return 1; }; }
# magic FILE HEX: the file starts with these bytes
magic() { [ "$(od -An -tx1 -N"$(( ${#2} / 2 ))" "$1" | tr -d ' \n')" = "$2" ]; }

# --- Linux: the game
linux=$dir/deck-$version-linux-x64.tar.gz
mkdir -p "$work/linux"
tar -xzf "$linux" -C "$work/linux"
game=$work/linux/deck-$version-linux-x64
check "linux archive holds the game, Raylib, the data, the icon and the desktop entry" \
  sh -c "for f in deck libraylib.so libcoreclr.so data/Cards data/Fonts data/ImageResources/AppIcon.png deck.png deck.desktop install-desktop-entry.sh; do [ -e '$game/'\$f ] || { echo missing \$f; exit 1; }; done"
check "linux game is self-contained" grep -q includedFrameworks "$game/deck.runtimeconfig.json"
check "deck --version prints $version" test "$(sealed "$work/home-version" "$game/deck" --version)" = "$version"

out=$(sealed "$work/home-bot" "$game/deck" --bot --headless --speed 0 --seed 3) || true
check "a headless bot match from a fresh home prints its line" grep -q '"result":"\(won\|lost\)"' <<<"$out"
check "the match's save is in the home's data folder" has "$work/home-bot/.local/share/Deck/player.deckbin"

if [ -n "$bot_lines" ]; then
  seeds=$(wc -l <"$bot_lines")
  for s in $(seq 1 "$seeds"); do
    sealed "$work/home-seeds/$s" "$game/deck" --bot --headless --speed 0 --seed "$s"
  done >"$work/bot-lines.txt"
  check "bot lines of seeds 1-$seeds are the same as the built game's" diff "$bot_lines" "$work/bot-lines.txt"
fi

code=0
sealed "$work/home-crash" "$game/deck" --headless --crash-test 2>"$work/crash.err" || code=$?
check "an unexpected error ends with exit 70 and names its report" \
  sh -c "[ $code = 70 ] && ls '$work/home-crash/.local/share/Deck/'crash-*.txt >/dev/null && grep -q 'crash-' '$work/crash.err'"

cat >"$work/hub.txt" <<'EOF'
until BeginButton 10
press FirstTimeOpening.firstBegin
until-screen CategorySelection 10
wait 1
shot hub.png
dump hub.json
quit
EOF
mkdir -p "$work/shots"
# The window's run, as its own script so that xvfb-run can start it with the display it made.
cat >"$work/window.sh" <<EOF
cd "$work/shots" && mkdir -p "$work/home-window"
exec ${hide[@]@Q} env -i HOME="$work/home-window" PATH=/nonexistent LANG=C.UTF-8 DISPLAY="\$DISPLAY" \${XAUTHORITY:+XAUTHORITY="\$XAUTHORITY"} \
  "$game/deck" --seed 7 --script "$work/hub.txt"
EOF
if [ -n "${DISPLAY:-}" ]; then bash "$work/window.sh" 2>"$work/window.err" || true
else xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/window.sh" 2>"$work/window.err" || true; fi
check "the window reaches the hub" grep -q '"screen": "CategorySelection"' "$work/shots/hub.json"
colours=$(identify -format %k "$work/shots/hub.png" 2>/dev/null || echo 0)
check "the hub's screenshot has more than one colour ($colours)" test "$colours" -gt 1
cp "$work/shots/hub.png" "$dir/check-hub.png" 2>/dev/null || true
[ -s "$work/window.err" ] && { echo "the window's error stream:"; cat "$work/window.err"; }

# --- Linux: the room server
rooms=$dir/deck-rooms-$version-linux-x64.tar.gz
mkdir -p "$work/rooms"
tar -xzf "$rooms" -C "$work/rooms"
server=$work/rooms/deck-rooms-$version-linux-x64
check "room server archive holds the server, its settings and its service unit" \
  sh -c "for f in deck-rooms appsettings.json deck-rooms.service; do [ -e '$server/'\$f ] || { echo missing \$f; exit 1; }; done"
mkdir -p "$work/home-rooms"
# Started with exec all the way down, so that the process id is the server's own. The figures' port is picked at
# random: a server that finds it taken stops at once, and the next try takes another.
for _ in 1 2 3; do
  metrics=$((20000 + RANDOM % 20000))
  (exec "${hide[@]}" env -i HOME="$work/home-rooms" PATH=/nonexistent "$server/deck-rooms" --address 127.0.0.1 --port 0 \
    --summary-interval 0 --setting MetricsPort=$metrics MetricsHost=127.0.0.1 </dev/null >"$work/rooms.out" 2>"$work/rooms.err") &
  rooms_pid=$!
  for _ in $(seq 1 150); do
    grep -q '^ready' "$work/rooms.out" 2>/dev/null && break
    kill -0 "$rooms_pid" 2>/dev/null || break
    sleep 0.2
  done
  grep -q '^ready' "$work/rooms.out" && break
done
check "the room server starts from its archive and says it is ready ($(head -1 "$work/rooms.out"))" grep -q '^ready port=[0-9]' "$work/rooms.out"
check "the room server answers its health probe" \
  sealed "$work/home-rooms" "$server/deck-rooms" --setting MetricsPort=$metrics MetricsHost=127.0.0.1 --check-health live
kill "$rooms_pid" 2>/dev/null || true
wait "$rooms_pid" 2>/dev/null || true

# --- Windows
win=$dir/deck-$version-win-x64.zip
mkdir -p "$work/win"
unzip -q "$win" -d "$work/win"
w=$work/win/deck-$version-win-x64
check "windows archive holds deck.exe, raylib.dll, the runtime, the data and the icon" \
  sh -c "for f in deck.exe raylib.dll coreclr.dll data/Cards data/Fonts deck.ico; do [ -e '$w/'\$f ] || { echo missing \$f; exit 1; }; done"
check "deck.exe and raylib.dll are Windows programs" sh -c "$(declare -f magic); magic '$w/deck.exe' 4d5a && magic '$w/raylib.dll' 4d5a"
# The PE header's subsystem field: 2 is a windowed program, which opens no console.
pe=$(od -An -tu4 -j60 -N4 "$w/deck.exe" | tr -d ' ')
check "deck.exe is a windowed program that carries the icon" \
  sh -c "[ \"\$(od -An -tu2 -j$((pe + 92)) -N2 '$w/deck.exe' | tr -d ' ')\" = 2 ] && LC_ALL=C grep -qa PNG '$w/deck.exe'"

# --- macOS
for rid in osx-arm64 osx-x64; do
  mac=$dir/deck-$version-$rid.tar.gz
  [ -f "$mac" ] || { [ $rid = osx-x64 ] && continue; }
  mkdir -p "$work/$rid"
  tar -xzf "$mac" -C "$work/$rid"
  app=$work/$rid/deck-$version-$rid/Deck.app/Contents
  check "$rid archive is an application bundle with the program, Raylib, the runtime, the data and the icon" \
    sh -c "for f in Info.plist MacOS/deck MacOS/libraylib.dylib MacOS/libcoreclr.dylib MacOS/data/Cards MacOS/data/Fonts Resources/deck.icns; do [ -e '$app/'\$f ] || { echo missing \$f; exit 1; }; done; [ -x '$app/MacOS/deck' ]"
  # A 64-bit Mach-O file, little-endian, names its processor next: 0x0100000c arm64, 0x01000007 x86-64.
  cpu=$([ $rid = osx-arm64 ] && echo cffaedfe0c000001 || echo cffaedfe07000001)
  check "$rid program is built for its processor" sh -c "$(declare -f magic); magic '$app/MacOS/deck' $cpu"
  check "$rid bundle names version $version" grep -q "<string>$version</string>" "$app/Info.plist"
done

echo "release-check: $passed passed, $failed failed"
[ "$failed" = 0 ]
