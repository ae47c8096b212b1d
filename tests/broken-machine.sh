#!/usr/bin/env bash
# The game on a broken machine: seventeen ways the machine around it can fail (no display, sound servers that never
# answer, pipes and devices as the settings file, held locks, full disks, damaged and foreign files, odd values), each
# run against the built game as a player would meet it. Every case must end with no crash, hang, lost change, harmed
# file or litter. Cases that need root or a private mount namespace run inside `unshare` where the machine allows and
# are skipped with the reason where not; cases that need a window are skipped without a display (run the script under
# xvfb-run). Prints one line per check and exits 1 when any failed.
#
#   tests/broken-machine.sh [VOSKAR_DLL]     (default: the Release build beside this script)
set -uo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")
game=${1:-$repo/src/desktop/bin/Release/net10.0/voskar.dll}
[ -f "$game" ] || { echo "broken-machine: no game at $game (build it first: dotnet build Voskar.slnx -c Release)" >&2; exit 2; }
game=$(cd "$(dirname "$game")" && pwd)/$(basename "$game")
scratch=$(mktemp -d "${TMPDIR:-/tmp}/voskar-broken.XXXXXX")
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  rm -rf "$scratch"
}
trap cleanup EXIT
failed=0
ok() { printf 'ok    %-3s %s\n' "$1" "$2"; }
bad() { printf 'FAIL  %-3s %s\n' "$1" "$2"; failed=1; }
skip() { printf 'skip  %-3s %s\n' "$1" "$2"; }
check() { # check CASE TEXT COMMAND...: ok when COMMAND succeeds
  local n=$1 text=$2; shift 2
  if "$@"; then ok "$n" "$text"; else bad "$n" "$text"; fi
}
# The game, bounded: a hang shows as exit 124.
voskar() { timeout 120 dotnet "$game" "$@"; }
has_display() { [ -n "${DISPLAY:-}" ]; }
# A namespace of our own for mounts: as root directly, else as root of a user namespace.
if unshare -m true 2>/dev/null; then ns=(unshare -m --propagation private)
elif unshare -rm true 2>/dev/null; then ns=(unshare -rm --propagation private)
else ns=(); fi
can_mknod() { [ "$(id -u)" = 0 ] && [ "${ns[0]:-}" = unshare ] && [ "${ns[1]}" = -m ]; }
# The mean grey of a PNG the game saved, read by the CI's own picture reader.
mean_grey() { python3 -c '
import importlib.util, sys
spec = importlib.util.spec_from_file_location("picture", sys.argv[1])
pic = importlib.util.module_from_spec(spec); spec.loader.exec_module(pic)
px = list(pic.pixels(sys.argv[2]))
print(round(sum(0.299 * r + 0.587 * g + 0.114 * b for r, g, b in px) / len(px), 1))' "$repo/.ci/check-picture.py" "$1"; }
# A sound server that accepts every connection and never says a word.
silent_server() {
  python3 -c '
import socket, sys, time
s = socket.socket(socket.AF_UNIX); s.bind(sys.argv[1]); s.listen(16); held = []
while True: held.append(s.accept()[0])' "$1" &
  pids+=($!)
  for _ in $(seq 50); do [ -S "$1" ] && return; sleep 0.1; done
}
# Holds the writers' lock of settings file $1 until the file $2 appears.
hold_lock() {
  local dir base; dir=$(dirname "$1"); base=$(basename "$1")
  flock -x "$dir/.$base.lock" -c "while [ ! -e '$2' ]; do sleep 0.05; done" &
  pids+=($!)
  sleep 0.3
}
# Waits up to 60 s for file $1 to contain $2.
await() { for _ in $(seq 600); do grep -q -- "$2" "$1" 2>/dev/null && return 0; sleep 0.1; done; return 1; }
json_int() { python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["ints"].get(sys.argv[2]))' "$1" "$2"; }

echo "broken-machine: $game"

# ---- 1: no display ----
dead=":$(for n in $(seq 1900 1999); do [ -e "/tmp/.X11-unix/X$n" ] || { echo "$n"; break; }; done)"
for d in "DISPLAY=$dead" "DISPLAY=garbage::" "WAYLAND_DISPLAY=wayland-dead"; do
  env -u DISPLAY -u WAYLAND_DISPLAY XDG_RUNTIME_DIR="$scratch" "$d" timeout 120 dotnet "$game" --windowed \
    --settings "$scratch/s1.json" >/dev/null 2>"$scratch/err1"
  code=$?
  check 1 "$d: exit 3 (got $code) with the window's message" \
    test "$code" = 3 -a -n "$(grep 'window could not be opened' "$scratch/err1")"
done

# ---- 2 and 3: a sound server that accepts and never answers; no TMPDIR ----
if has_display; then
  silent_server "$scratch/pulse"
  for case in 3 2; do
    tmp=$scratch/tmp$case; [ "$case" = 3 ] && mkdir -p "$tmp"
    [ "$case" = 2 ] && tmp=$scratch/no-such-folder
    start=$(date +%s)
    PULSE_SERVER="unix:$scratch/pulse" TMPDIR=$tmp voskar --windowed --lang en --screenshot "$scratch/title$case.png" \
      --frames 300 --settings "$scratch/s$case.json" >/dev/null 2>"$scratch/err$case"
    code=$?
    took=$(( $(date +%s) - start ))
    if [ "$case" = 2 ]; then
      check 2 "missing TMPDIR with a sound server: exit 0 (got $code), no stack trace" \
        test "$code" = 0 -a -z "$(grep -i 'unhandled' "$scratch/err2")"
    else
      check 3 "silent server: the title drew (exit $code, ${took}s for 300 frames)" \
        test "$code" = 0 -a -s "$scratch/title3.png"
      check 3 "silent server: said once, running silent" \
        test "$(grep -c 'did not answer.*running silent' "$scratch/err3")" = 1
      check 3 "silent server: nothing left in TMPDIR" test -z "$(ls -A "$tmp")"
    fi
  done
else
  skip 2 "needs a display (run under xvfb-run)"
  skip 3 "needs a display (run under xvfb-run)"
fi

# ---- 4: a FIFO as the settings file ----
mkfifo "$scratch/fifo.json"
voskar --headless --seconds 1 --lang en --settings "$scratch/fifo.json" >/dev/null 2>"$scratch/err4"
code=$?
check 4 "FIFO: the game ran and exited 0 (got $code; 124 is a hang)" test "$code" = 0
check 4 "FIFO: refused with a message, still a FIFO, nothing beside it" \
  test -p "$scratch/fifo.json" -a -n "$(grep 'not a regular file' "$scratch/err4")" -a -z "$(ls -A "$scratch" | grep fifo.json.)"

# ---- 5: never harm what is not ours ----
mkdir -p "$scratch/five/elsewhere"
printf 'root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n' >"$scratch/five/elsewhere/passwd"
cp "$scratch/five/elsewhere/passwd" "$scratch/five/passwd.orig"
ln -s elsewhere/passwd "$scratch/five/settings.json"
voskar --headless --seconds 1 --lang en --settings "$scratch/five/settings.json" >/dev/null 2>"$scratch/err5"
check 5 "a link to another program's file: named, left as it was, still a link" \
  test -L "$scratch/five/settings.json" -a -n "$(grep 'does not hold settings' "$scratch/err5")"
check 5 "  ... its text unchanged" cmp -s "$scratch/five/passwd.orig" "$scratch/five/elsewhere/passwd"
check 5 "  ... and its folder holds only the file" test "$(ls -A "$scratch/five/elsewhere")" = passwd
if can_mknod; then
  # A /dev of our own in a private mount namespace: the real one is never seen, let alone touched.
  "${ns[@]}" bash -c '
    set -e
    mount -t tmpfs -o size=1m,mode=755 voskar-dev /dev
    mknod -m 666 /dev/null c 1 3; mknod -m 666 /dev/zero c 1 5; mknod -m 666 /dev/full c 1 7
    mknod -m 666 /dev/random c 1 8; mknod -m 666 /dev/urandom c 1 9
    for dev in null full; do
      timeout 120 dotnet "$1" --headless --seconds 1 --lang en --settings /dev/$dev >/dev/null 2>>"$2/err5dev" || exit 1
    done
    ls -A /dev >"$2/dev-after"
    [ -c /dev/null ] && [ -c /dev/full ] && echo nodes >>"$2/dev-after"' _ "$game" "$scratch"
  check 5 "/dev/null and /dev/full as settings (private /dev): still devices, nothing beside them" \
    test "$(tr '\n' ' ' <"$scratch/dev-after" 2>/dev/null)" = "full null random urandom zero nodes "
  check 5 "  ... each refused with a message" test "$(grep -c 'not a regular file' "$scratch/err5dev" 2>/dev/null)" = 2
else
  skip 5 "/dev/null and /dev/full need root and a private mount namespace (unshare -m) to make a /dev of our own"
fi

# ---- 6: a held lock ----
f=$scratch/six.json; echo '{"ints": {"English": 0}}' >"$f"
hold_lock "$f" "$scratch/release6"
voskar --headless --seconds 1 --lang en --settings "$f" >/dev/null 2>"$scratch/err6" &
g=$!
await "$scratch/err6" "could not save"; touch "$scratch/release6"; wait $g
check 6 "held lock: the change reached the file once the lock was free (English $(json_int "$f" English))" \
  test "$(json_int "$f" English)" = 1

# ---- 7: two games started together on a damaged file ----
lost=0
for trial in $(seq 10); do
  f=$scratch/seven-$trial.json; echo '{ "ints": { "English": "one" } }' >"$f"
  voskar --headless --seconds 1 --lang en --settings "$f" >/dev/null 2>"$scratch/err7a" &
  a=$!
  voskar --headless --seconds 1 --mode Hard --settings "$f" >/dev/null 2>"$scratch/err7b" &
  b=$!
  wait $a; wait $b
  grep -q 'changes nothing on disk' "$scratch/err7a" "$scratch/err7b" && lost=$((lost + 1))
  [ "$(json_int "$f" English)" = 1 ] || lost=$((lost + 1))
  python3 -c 'import json,sys; sys.exit(json.load(open(sys.argv[1]))["floats"].get("walkspeed") != 2)' "$f" \
    || lost=$((lost + 1))
done
check 7 "two games on a damaged file, 10 trials: both kept saving ($lost losses)" test "$lost" = 0

# ---- 8 and 10: a full disk (a small tmpfs in a private mount namespace) ----
if [ ${#ns[@]} -gt 0 ]; then
  mkdir -p "$scratch/full"
  "${ns[@]}" bash -c '
    game=$1 out=$2 display_ok=$3
    mount -t tmpfs -o size=512k voskar-full "$out/full" || exit 1
    disk=$out/full
    printf "{\"ints\": {\"English\": 1, \"quality\": two}, \"floats\": {\"x\": 90}}" >"$disk/settings.json"
    cp "$disk/settings.json" "$out/eight.orig"
    yes voskar >"$disk/fill" 2>/dev/null
    timeout 120 dotnet "$game" --headless --seconds 1 --lang en --settings "$disk/settings.json" >/dev/null 2>"$out/err8full"
    ls -A "$disk" >"$out/eight-full-ls"
    cmp -s "$disk/settings.json" "$out/eight.orig" && echo same >"$out/eight-same"
    if [ "$display_ok" = 1 ]; then
      timeout 120 dotnet "$game" --windowed --screenshot "$disk/shot.png" --frames 5 --settings "$out/s10.json" \
        >/dev/null 2>"$out/err10shot"; echo $? >"$out/code10shot"
    fi
    timeout 120 dotnet "$game" --export-icon "$disk/icons" >/dev/null 2>"$out/err10icon"; echo $? >"$out/code10icon"
    ls -A "$disk" "$disk/icons" >"$out/ten-ls" 2>/dev/null
    rm "$disk/fill"
    timeout 120 dotnet "$game" --headless --seconds 1 --lang en --settings "$disk/settings.json" >/dev/null 2>"$out/err8free"
    for c in "$disk"/settings.json.corrupt-*; do cmp -s "$c" "$out/eight.orig" && echo whole >>"$out/eight-copies"; done
    ls -A "$disk" >"$out/eight-free-ls"
  ' _ "$game" "$scratch" "$(has_display && echo 1 || echo 0)" 2>/dev/null
  check 8 "full disk: no copy made, the original left as it was" \
    test -e "$scratch/eight-same" -a -z "$(grep corrupt "$scratch/eight-full-ls" 2>/dev/null)"
  check 8 "  ... and the message says so, with the reason" \
    grep -q 'No copy of it could be kept (No space left on device' "$scratch/err8full"
  check 8 "space freed: one whole copy, and the message names it" \
    test "$(cat "$scratch/eight-copies" 2>/dev/null)" = whole -a -n "$(grep 'kept at .*corrupt-' "$scratch/err8free")"
  if has_display; then
    check 10 "--screenshot on a full disk: exit 1 (got $(cat "$scratch/code10shot")) with the reason, no picture" \
      test "$(cat "$scratch/code10shot")" = 1 -a -n "$(grep 'No space left' "$scratch/err10shot")" \
      -a -z "$(grep shot "$scratch/ten-ls")"
  else
    skip 10 "--screenshot on a full disk needs a display"
  fi
  check 10 "--export-icon on a full disk: exit 1 (got $(cat "$scratch/code10icon")) with the reason, no empty PNG" \
    test "$(cat "$scratch/code10icon")" = 1 -a -n "$(grep 'No space left' "$scratch/err10icon")" \
    -a -z "$(grep 'voskar-.*png' "$scratch/ten-ls")"
else
  skip 8 "a full disk needs a private mount namespace (unshare -m or -rm) for a small tmpfs"
  skip 10 "a full disk needs a private mount namespace (unshare -m or -rm) for a small tmpfs"
fi
if has_display && [ "$(id -u)" = 0 ]; then
  mknod "$scratch/full.png" c 1 7 # the full device, as /dev/full is, in a folder of our own
  voskar --windowed --screenshot "$scratch/full.png" --frames 5 --settings "$scratch/s10.json" >/dev/null 2>"$scratch/err10dev"
  code=$?
  check 10 "--screenshot onto a full device: exit 1 (got $code), refused, still a device" \
    test "$code" = 1 -a -c "$scratch/full.png" -a -n "$(grep 'not a file' "$scratch/err10dev")"
else
  skip 10 "--screenshot onto a device needs a display and root (mknod)"
fi

# ---- 9: bytes that are not UTF-8; a line broken by hand while the game runs ----
f=$scratch/nine.json
printf '{"ints": {"English": 1, "Eng\xfflish2": 1}, "notes": "caf\xe9", "floats": {"x": 90}}' >"$f"
cp "$f" "$scratch/nine.orig"
voskar --headless --seconds 1 --lang en --settings "$f" >/dev/null 2>"$scratch/err9"
check 9 "bytes that are not UTF-8: one line names them" \
  test "$(grep -c 'not valid UTF-8' "$scratch/err9")" = 1
check 9 "  ... a whole copy is kept, no U+FFFD written" \
  sh -c "cmp -s $scratch/nine.orig $f.corrupt-* && ! grep -q \$(printf '\357\277\275') $f"
f=$scratch/nine-edit.json; echo '{"ints": {"English": 0}}' >"$f"
hold_lock "$f" "$scratch/release9"
voskar --headless --seconds 1 --lang en --settings "$f" >/dev/null 2>"$scratch/err9edit" &
g=$!
await "$scratch/err9edit" "could not save"
printf '{"ints": {"English": 0,\n "quality": high}}' >"$f"   # the player's edit, while the game waits to save
touch "$scratch/release9"; wait $g
check 9 "a line broken while the game runs: named at the next write, with the copy" \
  grep -q 'ints.quality.*kept at' "$scratch/err9edit"

# ---- 11: F12 twice in one second ----
if has_display && command -v xdotool >/dev/null; then
  mkdir -p "$scratch/pictures"
  XDG_PICTURES_DIR=$scratch/pictures timeout 120 dotnet "$game" --size 320x180 --lang en --settings "$scratch/s11.json" \
    >/dev/null 2>"$scratch/err11" &
  g=$!; pids+=($g)
  win=""
  for _ in $(seq 300); do win=$(xdotool search --name "^Voskar$" 2>/dev/null | tail -n1); [ -n "$win" ] && break; sleep 0.1; done
  sleep 3
  # A picture already under the name of every second to come: each press must find a name of its own.
  now=$(date +%s)
  for t in $(seq "$now" $((now + 60))); do echo older >"$scratch/pictures/voskar-$(date -d "@$t" +%Y%m%d-%H%M%S).png"; done
  xdotool windowfocus --sync "$win" 2>/dev/null; xdotool key F12; sleep 0.15; xdotool key F12
  for _ in $(seq 300); do [ "$(grep -c 'screenshot saved' "$scratch/err11")" -ge 2 ] && break; sleep 0.1; done
  kill $g 2>/dev/null; wait $g 2>/dev/null
  check 11 "F12 twice: two new pictures under names of their own ($(ls "$scratch/pictures" | grep -- '-[0-9].png' | tr '\n' ' '))" \
    test "$(ls "$scratch/pictures" | grep -c -- '-[0-9].png')" = 2
  check 11 "  ... and no picture written over" test -z "$(grep -L older "$scratch"/pictures/voskar-*[0-9][0-9].png)"
else
  skip 11 "F12 needs a display and xdotool"
fi

# ---- 12, 13, 14, 15: inputs that read but do not make sense ----
f=$scratch/twelve.json
echo '{"ints": {"bind.interact": 69, "bind.drop": 69, "bind.sprint": 69, "bind.crouch": 69, "bind.flashlight": 69, "bind.pause": 69, "bind.sandbox": 69}}' >"$f"
voskar --headless --seconds 1 --settings "$f" >/dev/null 2>"$scratch/err12"
keys=$(python3 -c 'import json,sys; v=[x for k,x in json.load(open(sys.argv[1]))["ints"].items() if k.startswith("bind.")]; print(len(set(v)))' "$f")
check 12 "seven controls on E: resolved to seven keys ($keys) and said once" \
  test "$keys" = 7 -a "$(grep -c 'key bindings mended' "$scratch/err12")" = 1
f=$scratch/thirteen.json; echo '{"ints": {"English": 7}}' >"$f"
voskar --headless --seconds 1 --settings "$f" >/dev/null 2>"$scratch/err13"
check 13 "language 7: read as English for every scene, said once (stored $(json_int "$f" English))" \
  test "$(json_int "$f" English)" = 1 -a "$(grep -c 'stored language 7' "$scratch/err13")" = 1
if has_display; then
  for b in 0 0.5; do
    echo "{\"ints\": {\"English\": 1, \"brightnesscalibrated\": 1}, \"floats\": {\"brightness\": $b}}" >"$scratch/b$b.json"
    voskar --windowed --size 640x360 --screenshot "$scratch/b$b.png" --frames 30 --seed 1 --settings "$scratch/b$b.json" \
      >/dev/null 2>&1
  done
  g0=$(mean_grey "$scratch/b0.png"); g5=$(mean_grey "$scratch/b0.5.png")
  check 14 "brightness 0 draws as the slider's lowest (mean grey $g0 against $g5)" \
    python3 -c "import sys; sys.exit(abs($g0 - $g5) > 1.5)"
else
  skip 14 "the picture's brightness needs a display"
fi
for flag in --windowed=false --no-ads=false; do
  voskar $flag --headless >/dev/null 2>"$scratch/err15"
  code=$?
  check 15 "$flag: refused, exit 2 (got $code)" test "$code" = 2 -a -n "$(grep 'takes no value' "$scratch/err15")"
done

# ---- 16: the runtime's diagnostics files on SIGTERM and SIGHUP ----
for sig in TERM HUP; do
  t16=$scratch/tmp16-$sig; mkdir -p "$t16"
  TMPDIR=$t16 dotnet "$game" --headless --seconds 1000000 --settings "$scratch/s16.json" >/dev/null 2>&1 &
  g=$!; pids+=($g)
  for _ in $(seq 600); do ls "$t16" | grep -q "dotnet-diagnostic-$g-" && break; sleep 0.1; done
  up=$(ls -A "$t16" | grep -c -E "clr-debug-pipe-$g-|dotnet-diagnostic-$g-")
  sleep 1; kill -"$sig" $g; wait $g 2>/dev/null
  litter=$(ls -A "$t16" | grep -c -E "clr-debug-pipe-$g-|dotnet-diagnostic-$g-")
  check 16 "SIG$sig: the runtime's $up files are gone ($litter left)" test "$litter" = 0
done

# ---- 17: a folder as the settings path ----
mkdir -p "$scratch/seventeen/settings.json"
voskar --headless --seconds 1 --lang en --settings "$scratch/seventeen/settings.json" >/dev/null 2>"$scratch/err17"
check 17 "a folder as the settings path: no lock made beside it, said" \
  test "$(ls -A "$scratch/seventeen")" = settings.json -a -n "$(grep 'is a folder' "$scratch/err17")"

[ "$failed" = 0 ] && echo "broken-machine: every check passed" || echo "broken-machine: some checks failed"
exit "$failed"
