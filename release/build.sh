#!/usr/bin/env bash
# Builds the release into artifacts/release/ for each TARGET (default: all of them):
#   linux-x64   rollbeat_VERSION_amd64.deb and rollbeat-VERSION-linux-x64.tar.gz
#   win-x64     rollbeat-VERSION-win-x64.zip (a windowed program with its icon)
#   osx-x64     rollbeat-VERSION-osx-x64.zip (Rollbeat.app)
#   osx-arm64   rollbeat-VERSION-osx-arm64.zip (Rollbeat.app)
# Each is self-contained (no .NET to install), ReadyToRun, trimmed, without debug symbols, with the
# content tree beside the program, where its embedded server serves it from.
#
#   release/build.sh [--no-ready-to-run] [--keep-folders] [TARGET...]
#
# --no-ready-to-run builds without ReadyToRun (to measure what it gains); --keep-folders leaves
# the unpacked program folders next to the archives (artifacts/release/rollbeat-VERSION-TARGET/).
# RELEASE_OUT=DIR builds into DIR instead of artifacts/release/.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

all_targets=(linux-x64 win-x64 osx-x64 osx-arm64)
ready_to_run=true
keep_folders=false
targets=()
for arg in "$@"; do
  case "$arg" in
    --no-ready-to-run) ready_to_run=false ;;
    --keep-folders) keep_folders=true ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) targets+=("$arg") ;;
    linux-arm64)
      # The window library's package has no libraylib.so for 64-bit ARM Linux, and a build of it
      # without a window cannot be offered as the game.
      echo "release/build.sh: linux-arm64 is not supported: Raylib-cs ships no libraylib.so for it, so no window could open." >&2
      echo "A build that cannot open its window is not offered; it needs a libraylib.so built for linux-arm64 first." >&2
      exit 2 ;;
    *) echo "release/build.sh: unknown target or option '$arg' (targets: ${all_targets[*]})" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all_targets[@]}")

# The version the build gives the program: the newest vX.Y.Z tag, else Directory.Build.props.
version=$(dotnet msbuild src/Rollbeat.Desktop/Rollbeat.Desktop.csproj -nologo -t:RollbeatVersionFromTag -getProperty:Version | tail -n 1 | tr -d '\r')
case "$version" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "release/build.sh: could not read the version (got '$version')" >&2; exit 1 ;;
esac

out=${RELEASE_OUT:-$root/artifacts/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work="$out/.work"
mkdir -p "$out"
rm -rf "$work"
mkdir -p "$work"
trap 'rm -rf "$work"' EXIT

need() {
  command -v "$1" >/dev/null 2>&1 || { echo "release/build.sh: $2 needs $1 (Debian: apt-get install $3)" >&2; exit 1; }
}

# Publishes the program for one runtime into $1.
publish() {
  local rid=$1 dest=$2
  echo "== $rid: publishing (ReadyToRun: $ready_to_run)"
  dotnet publish src/Rollbeat.Desktop/Rollbeat.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishTrimmed=true -p:PublishReadyToRun="$ready_to_run" \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
    -o "$dest" -nologo -v:quiet
  # The content server is referenced as a library: its own launcher is not part of the game.
  rm -f "$dest/Rollbeat.ContentServer" "$dest/Rollbeat.ContentServer.exe" "$dest"/Rollbeat.ContentServer.runtimeconfig.json "$dest"/*.pdb
  if find "$dest" -name '*.pdb' | grep -q .; then
    echo "release/build.sh: debug symbols left in $dest" >&2
    exit 1
  fi
  cp -R content "$dest/content"
  cp LICENSE CHANGELOG.md "$dest/"
}

# The manual page, made from the program's own --help.
man_page() {
  local program=$1
  local date
  date=$(git log -1 --format=%cs 2>/dev/null || date -u +%Y-%m-%d)
  {
    echo ".TH ROLLBEAT 6 \"$date\" \"Rollbeat $version\" \"Games\""
    echo ".SH NAME"
    echo "rollbeat \\- roll the ball to the beat"
    echo ".SH SYNOPSIS"
    echo ".B rollbeat"
    echo "[\\fIOPTION\\fR]..."
    echo ".SH DESCRIPTION"
    echo "Rollbeat is a rhythm game: a ball rolls along a track of notes built from a song's chart while"
    echo "the song plays, and you steer it by dragging so that it meets every note the right way."
    echo "Song and theme packs are downloaded once from a content server and cached."
    echo ".SH OPTIONS"
    "$program" --help | awk '
      /^Options:/ { on = 1; next }
      !on || /^[[:space:]]*$/ { next }
      {
        line = $0
        gsub(/\\/, "\\\\", line)
        if (line ~ /^  -/) {
          sub(/^  /, "", line)
          # The option and its argument, then two or more spaces, then what it does.
          split(line, parts, /  +/)
          opt = parts[1]; desc = substr(line, length(opt) + 1)
          sub(/^ +/, "", desc)
          gsub(/-/, "\\-", opt)
          gsub(/-/, "\\-", desc)
          print ".TP"
          print "\\fB" opt "\\fR"
          if (desc != "") print desc
        } else {
          sub(/^ +/, "", line)
          gsub(/-/, "\\-", line)
          print line
        }
      }'
    echo ".SH FILES"
    echo ".TP"
    echo ".I ~/.local/share/Rollbeat/"
    echo "saved progress (progress.db), the download cache and MY SONGS (\\fB\\-\\-data\\-dir\\fR sets another)"
    echo ".TP"
    echo ".I \$XDG_STATE_HOME/Rollbeat/ (~/.local/state/Rollbeat/)"
    echo "a log file of each of the last five starts, and a crash report when the game stops on an error"
    echo ".TP"
    echo ".I /usr/lib/rollbeat/content/"
    echo "the song and theme packs and promotion files the embedded content server serves"
    echo ".SH EXIT STATUS"
    echo "0 on success, 1 when the data folder or the display cannot be used, 2 on a wrong argument,"
    echo "70 after an unexpected error (see the crash report), 130 and 143 after SIGINT and SIGTERM."
  }
}

linux_x64() {
  need dpkg-deb "the .deb" dpkg
  local name="rollbeat-$version-linux-x64"
  local stage="$work/$name"
  publish linux-x64 "$stage"
  "$stage/Rollbeat" --version >/dev/null

  echo "== linux-x64: tar.gz"
  tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"

  echo "== linux-x64: .deb"
  local deb="$work/deb"
  local debver=${version//-/\~}
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/man/man6" "$deb/usr/share/doc/rollbeat"
  cp -R "$stage" "$deb/usr/lib/rollbeat"
  rm -f "$deb/usr/lib/rollbeat/LICENSE" "$deb/usr/lib/rollbeat/CHANGELOG.md"
  cat > "$deb/usr/bin/rollbeat" <<'EOF'
#!/bin/sh
# Starts the game installed in /usr/lib/rollbeat; the arguments go to it unchanged.
exec /usr/lib/rollbeat/Rollbeat "$@"
EOF
  chmod 755 "$deb/usr/bin/rollbeat"
  for size in 16 24 32 48 64 128 256 512; do
    install -D -m 644 "release/icons/rollbeat-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/rollbeat.png"
  done
  install -m 644 release/rollbeat.desktop "$deb/usr/share/applications/rollbeat.desktop"
  man_page "$stage/Rollbeat" | gzip -9n > "$deb/usr/share/man/man6/rollbeat.6.gz"
  install -m 644 release/copyright "$deb/usr/share/doc/rollbeat/copyright"
  gzip -9nc CHANGELOG.md > "$deb/usr/share/doc/rollbeat/changelog.gz"
  chmod -R u+rwX,go+rX,go-w "$deb"
  local size_kb
  size_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
  sed -e "s/@VERSION@/$debver/" -e "s/@SIZE@/$size_kb/" release/control > "$deb/DEBIAN/control"
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/rollbeat_${debver}_amd64.deb" >/dev/null
  keep "$stage"
  echo "   $out/rollbeat_${debver}_amd64.deb"
  echo "   $out/$name.tar.gz"
}

win_x64() {
  need zip "the Windows zip" zip
  local name="rollbeat-$version-win-x64"
  local stage="$work/$name"
  publish win-x64 "$stage"
  echo "== win-x64: zip"
  rm -f "$out/$name.zip"
  (cd "$work" && zip -qr -9 "$out/$name.zip" "$name")
  keep "$stage"
  echo "   $out/$name.zip"
}

osx() {
  local rid=$1
  need zip "the macOS zip" zip
  local name="rollbeat-$version-$rid"
  local app="$work/$name/Rollbeat.app"
  mkdir -p "$app/Contents/Resources"
  publish "$rid" "$app/Contents/MacOS"
  mv "$app/Contents/MacOS/LICENSE" "$app/Contents/MacOS/CHANGELOG.md" "$work/$name/"
  cp release/icons/rollbeat.icns "$app/Contents/Resources/rollbeat.icns"
  sed -e "s/@VERSION@/$version/g" release/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  echo "== $rid: zip"
  rm -f "$out/$name.zip"
  # zip keeps the programs' execute bits; macOS's Archive Utility restores them.
  (cd "$work" && zip -qry -9 "$out/$name.zip" "$name")
  keep "$work/$name"
  echo "   $out/$name.zip"
}

keep() {
  if $keep_folders; then
    rm -rf "$out/$(basename "$1")"
    cp -R "$1" "$out/"
  fi
}

for target in "${targets[@]}"; do
  case "$target" in
    linux-x64) linux_x64 ;;
    win-x64) win_x64 ;;
    osx-x64|osx-arm64) osx "$target" ;;
  esac
done
echo "release $version in $out"
