#!/usr/bin/env bash
# Builds the Linux game three ways side by side (single-file untrimmed, trimmed single-file, compiled ahead of
# time) and prints README's release table: the .tar.gz size, the start to the first drawn frame in a window
# (a run of one frame under Xvfb), the start to --check-scenes done, and the first level's headless bot run.
# Each time is the median of RUNS runs (default 5) after a first run that is shown apart (the "cold" one, whose
# files may or may not be in the page cache). Usage: tools/measure-release.sh [RUNS]; needs Xvfb and clang.
set -euo pipefail
cd "$(dirname "$0")/.."
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
runs=${1:-5}
work=$(mktemp -d)
display=:$((90 + RANDOM % 400))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT

build() {
  local name=$1
  shift
  dotnet publish src/Heist -r linux-x64 -o "$work/$name" -nologo -v quiet "$@" >&2
  find "$work/$name" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -delete
  tar -C "$work" -czf "$work/$name.tar.gz" "$name"
}
build single -c Release --self-contained -p:PublishSingleFile=true
build trimmed -p:PublishProfile=trimmed
build aot -p:PublishProfile=native

# seconds NAME ARGS...: the wall time of one run of the build NAME, each run with a data folder of its own.
seconds() {
  local name=$1 data
  shift
  data=$(mktemp -d -p "$work")
  local start end
  start=$(date +%s%N)
  DISPLAY=$display "$work/$name/Heist" --data-dir "$data" "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  echo $(((end - start) / 1000000))
}

# measure NAME ARGS...: "first / median" in seconds.
measure() {
  local first times
  first=$(seconds "$@")
  times=$(for _ in $(seq "$runs"); do seconds "$@"; done | sort -n)
  local median
  median=$(echo "$times" | sed -n "$(((runs + 1) / 2))p")
  printf '%.2f / %.2f s' "$(echo "$first / 1000" | bc -l)" "$(echo "$median / 1000" | bc -l)"
}

echo "| build | archive | first frame (window) | one frame, headless | --check-scenes | level 1, bot, headless |"
echo "|---|---|---|---|---|---|"
for name in single trimmed aot; do
  size=$(stat -c %s "$work/$name.tar.gz")
  printf '| %s | %.1f MB | %s | %s | %s | %s |\n' "$name" "$(echo "$size / 1000000" | bc -l)" \
    "$(measure "$name" --frames 1)" "$(measure "$name" --headless --frames 1)" "$(measure "$name" --check-scenes)" \
    "$(measure "$name" --headless --level 0 --autoplay)"
done
