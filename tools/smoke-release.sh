#!/usr/bin/env bash
# Checks a Linux release archive as a player gets it: its file list, then the game unpacked into an empty folder,
# with HOME and the data folder pointed at empty folders, run as a player would (--version, --check-scenes, the
# first level played by the bot headless, a window under Xvfb), and once more without its window library.
# Reflection faults of a trimmed or ahead-of-time compiled build show only here.
# Usage: tools/smoke-release.sh artifacts/heist-VERSION-linux-x64.tar.gz
set -euo pipefail
archive=$(readlink -f "$1")
version=$(basename "$archive" | sed -n 's/^heist-\(.*\)-linux-x64\.tar\.gz$/\1/p')
[ -n "$version" ] || { echo "smoke: $1 is not named heist-VERSION-linux-x64.tar.gz" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "smoke: $*" >&2; exit 1; }

top="heist-$version-linux-x64"
list=$(tar tzf "$archive")
for want in Heist libraylib.so Assets/ Scenes/ Scenes/build.json heist.desktop heist.png INSTALL.txt LICENSE THIRD-PARTY-NOTICES.txt; do
  grep -qx "$top/$want" <<<"$list" || fail "the archive has no $want"
done
if grep -E '\.(pdb|dbg|xml)$' <<<"$list"; then fail "the archive holds symbol or API documentation files (above)"; fi
if grep -v "^$top/" <<<"$list"; then fail "the archive holds files outside its folder $top (above)"; fi
echo "smoke: the archive's file list is complete"

mkdir "$work/unpacked" "$work/home" "$work/data"
tar xzf "$archive" -C "$work/unpacked"
touch "$work/unpacked.stamp"
game="$work/unpacked/$top/Heist"
player() { env -i PATH=/usr/bin:/bin HOME="$work/home" XDG_DATA_HOME="$work/data" ${DISPLAY:+DISPLAY=$DISPLAY} "$@"; }

out=$(player "$game" --version)
[ "$out" = "Heist $version" ] || fail "--version printed '$out', not 'Heist $version'"
player "$game" --check-scenes > "$work/check.txt" || { cat "$work/check.txt"; fail "--check-scenes failed"; }
player "$game" --level 0 --autoplay --headless > "$work/play.txt" || { tail -5 "$work/play.txt"; fail "the bot did not win level 1"; }
grep -E '^Autoplay:' "$work/play.txt"
[ -f "$work/data/heist/store.json" ] || fail "nothing was saved in the data folder"
[ -z "$(ls -A "$work/home")" ] || fail "the game wrote into HOME: $(ls -A "$work/home")"
written=$(find "$work/unpacked" -type f -newer "$work/unpacked.stamp")
[ -z "$written" ] || fail "the game wrote into its own folder: $written"

# The window: a screenshot of the title screen.
xvfb-run -a -s "-screen 0 1280x720x24" env HOME="$work/home" XDG_DATA_HOME="$work/data" \
  "$game" --screenshot "$work/shot.png" --at 1 > "$work/window.txt" 2>&1 || { tail -5 "$work/window.txt"; fail "the window run failed"; }
[ -s "$work/shot.png" ] || fail "the window run wrote no screenshot"
echo "smoke: the unpacked game runs: version, scenes, level 1 won by the bot, a window"

# Without its window library the game says so in one line and exits 2 (a headless run does not need it).
rm "$work/unpacked/$top/libraylib.so"
status=0
err=$(xvfb-run -a -s "-screen 0 1280x720x24" env HOME="$work/home" XDG_DATA_HOME="$work/data" "$game" --frames 1 2>&1 >/dev/null) || status=$?
[ "$status" -eq 2 ] || fail "without libraylib.so the game ended with status $status, not 2"
[ "$(grep -c . <<<"$err")" -eq 1 ] && grep -q libraylib.so <<<"$err" || fail "without libraylib.so the game said: $err"
echo "smoke: without its window library: '$err'"
# A broken copy, the same.
echo "not a library" > "$work/unpacked/$top/libraylib.so"
status=0
err=$(xvfb-run -a -s "-screen 0 1280x720x24" env HOME="$work/home" XDG_DATA_HOME="$work/data" "$game" --frames 1 2>&1 >/dev/null) || status=$?
[ "$status" -eq 2 ] || fail "with a broken libraylib.so the game ended with status $status, not 2"
[ "$(grep -c . <<<"$err")" -eq 1 ] && grep -q libraylib.so <<<"$err" || fail "with a broken libraylib.so the game said: $err"
echo "smoke: with a broken window library: '$err'"
