#!/usr/bin/env bash
# Makes the release archives a player unpacks and runs, in artifacts/ (or $PACKAGE_OUT):
#   heist-VERSION-linux-x64.tar.gz   the game folder (compiled ahead of time), heist.desktop, the icon, INSTALL.txt
#   heist-VERSION-win-x64.zip        Heist.exe (windowed, with its icon and version), the game's files
#   heist-VERSION-osx-arm64.zip      Heist.app with its Info.plist and icon
# Each holds the LICENSE, the libraries' notices and licences, and no .pdb or .xml.
# Usage: tools/package.sh [linux-x64] [win-x64] [osx-arm64]     (no argument: all three)
# The Linux build needs clang and zlib1g-dev; the version is the one in Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out=$(mkdir -p "${PACKAGE_OUT:-artifacts}" && cd "${PACKAGE_OUT:-artifacts}" && pwd)
version=$(dotnet msbuild src/Heist/Heist.csproj -nologo -getProperty:Version)
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
jitter=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' src/Heist.Platform/Heist.Platform.csproj)
packaging=tools/packaging
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

say() { echo "package: $*"; }

# publish RID PROFILE DIR: the game built for RID into DIR, without symbols or API documentation.
publish() {
  say "building $1 ($2)"
  dotnet publish src/Heist -r "$1" -p:PublishProfile="$2" -o "$3" -nologo -v quiet
  find "$3" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' -o -name '*.dSYM' \) -exec rm -rf {} +
}

# notices DIR: the game's licence, and the libraries' notices and licences.
notices() {
  cp LICENSE "$1/LICENSE"
  sed "s/@VERSION@/$version/g" "$packaging/THIRD-PARTY-NOTICES.txt" > "$1/THIRD-PARTY-NOTICES.txt"
  mkdir -p "$1/licenses"
  cp "$dotnet_root/LICENSE.txt" "$1/licenses/dotnet-LICENSE.txt"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$1/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  cp "$nuget/jitter2/$jitter/LICENSE" "$1/licenses/Jitter2-LICENSE.txt"
  cp "$nuget/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$1/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
  cp "$packaging/zlib.txt" "$1/licenses/zlib.txt"
}

linux() {
  local name="heist-$version-linux-x64" dir="$work/heist-$version-linux-x64"
  publish linux-x64 native "$dir"
  notices "$dir"
  cp "$packaging/heist.desktop" "$dir/heist.desktop"
  cp src/Heist/Assets/Textures/icon.png "$dir/heist.png"
  sed "s/@VERSION@/$version/g" "$packaging/INSTALL.txt" > "$dir/INSTALL.txt"
  tar -C "$work" --owner=0 --group=0 --sort=name -czf "$out/$name.tar.gz" "$name"
  say "$out/$name.tar.gz"
}

windows() {
  local name="heist-$version-win-x64" dir="$work/heist-$version-win-x64"
  publish win-x64 trimmed "$dir"
  notices "$dir"
  sed "s/@VERSION@/$version/g" "$packaging/INSTALL-windows.txt" | sed 's/$/\r/' > "$dir/INSTALL.txt"
  check_windows_exe "$dir/Heist.exe"
  rm -f "$out/$name.zip"
  (cd "$work" && zip -qrX "$out/$name.zip" "$name")
  say "$out/$name.zip"
}

# A windowed program (the PE header's subsystem is 2, not the console's 3) whose file properties hold the version.
check_windows_exe() {
  local pe subsystem
  pe=$(od -An -t u4 -j 60 -N 4 "$1" | tr -d ' ')
  subsystem=$(od -An -t u2 -j $((pe + 92)) -N 2 "$1" | tr -d ' ')
  [ "$subsystem" = 2 ] || { echo "package: $1 is not a windowed program (subsystem $subsystem)" >&2; exit 1; }
  LC_ALL=C grep -qaP "$(utf16 ProductVersion)\x00\x00(\x00\x00)?$(utf16 "$version")\x00\x00" "$1" \
    || { echo "package: $1 does not carry the version $version in its file properties" >&2; exit 1; }
}

# utf16 TEXT: a pattern for TEXT as the UTF-16 of Windows resources.
utf16() {
  local i c out=""
  for ((i = 0; i < ${#1}; i++)); do
    c=${1:i:1}
    [ "$c" = . ] && c='\.'
    out+="$c\\x00"
  done
  printf '%s' "$out"
}

# The bundle's layout, which cannot be tried here: the Info.plist names an executable and an icon that are there.
check_bundle() {
  local plist="$1/Contents/Info.plist" exe icon
  exe=$(grep -A1 '<key>CFBundleExecutable</key>' "$plist" | sed -n 's/.*<string>\(.*\)<\/string>.*/\1/p')
  icon=$(grep -A1 '<key>CFBundleIconFile</key>' "$plist" | sed -n 's/.*<string>\(.*\)<\/string>.*/\1/p')
  grep -q "<string>$version</string>" "$plist" || { echo "package: $plist does not give the version $version" >&2; exit 1; }
  for want in "MacOS/$exe" "MacOS/libraylib.dylib" "MacOS/Assets" "MacOS/Scenes/build.json" "Resources/$icon" "Resources/LICENSE" "PkgInfo"; do
    [ -e "$1/Contents/$want" ] || { echo "package: the bundle has no Contents/$want" >&2; exit 1; }
  done
  [ -x "$1/Contents/MacOS/$exe" ] || { echo "package: the bundle's Contents/MacOS/$exe is not executable" >&2; exit 1; }
}

macos() {
  local name="heist-$version-osx-arm64" app="$work/osx/Heist.app"
  mkdir -p "$app/Contents/Resources"
  # The program finds its Assets and Scenes beside itself, so they sit with it in MacOS/.
  publish osx-arm64 trimmed "$app/Contents/MacOS"
  sed "s/@VERSION@/$version/g" "$packaging/Info.plist" > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp src/Heist/Icon/heist.icns "$app/Contents/Resources/heist.icns"
  notices "$app/Contents/Resources"
  chmod +x "$app/Contents/MacOS/Heist"
  check_bundle "$app"
  rm -f "$out/$name.zip"
  (cd "$work/osx" && zip -qrXy "$out/$name.zip" Heist.app)
  say "$out/$name.zip"
}

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
    *) echo "package: unknown target '$t' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done
ls -l "$out"
