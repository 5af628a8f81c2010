#!/usr/bin/env bash
# The release per target: its archive's size, the program folder's size and files, and for the
# targets this machine can run, the start-up from launch to the menu live with and without
# ReadyToRun, the two builds launched in turn in one run (RUNS each, default 5), as medians.
#
#   bench/release-report.sh [RUNS] [--no-build]   (needs Xvfb; builds into artifacts/release-bench/)
#
# --no-build measures the builds a previous run left there.
#
# The start-up figures are bench/startup-report.sh's "step 6 (menu live)" mark, one launch at a
# time, alternating between the two builds so that a change in the machine's load falls on both.
set -euo pipefail
runs=5
build=true
for arg in "$@"; do
  case "$arg" in
    --no-build) build=false ;;
    *) runs=$arg ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/release-bench"
if $build; then
  rm -rf "$out"
  mkdir -p "$out"
  RELEASE_OUT="$out/r2r" "$root/release/build.sh" --keep-folders > "$out.r2r.log" 2>&1 || { tail -n 20 "$out.r2r.log"; exit 1; }
  RELEASE_OUT="$out/jit" "$root/release/build.sh" --keep-folders --no-ready-to-run linux-x64 > "$out.jit.log" 2>&1 || { tail -n 20 "$out.jit.log"; exit 1; }
fi
version=$(ls "$out/r2r" | sed -n 's/^rollbeat-\(.*\)-linux-x64$/\1/p')

menu_live() {
  PROGRAM=$1 "$root/bench/startup-report.sh" 1 | awk '/^step 6 \(menu live\)/ { print $NF }'
}

median() {
  sort -n | awk '{ v[n++] = $1 } END { if (n == 0) print "-"; else if (n % 2) print v[int(n / 2)]; else printf "%.3f\n", (v[n / 2 - 1] + v[n / 2]) / 2 }'
}

: > "$out/r2r.times"
: > "$out/jit.times"
host=$(dotnet --info 2>/dev/null | awk '/RID:/ { print $2; exit }')
for _ in $(seq "$runs"); do
  menu_live "$out/r2r/rollbeat-$version-$host/Rollbeat" >> "$out/r2r.times"
  menu_live "$out/jit/rollbeat-$version-$host/Rollbeat" >> "$out/jit.times"
done

printf '%-11s %-50s %8s %9s %6s %14s %12s %s\n' target archive "MB" "folder MB" files "menu live R2R" "without R2R" "ran here"
for target in linux-x64 win-x64 osx-x64 osx-arm64; do
  folder="$out/r2r/rollbeat-$version-$target"
  case "$target" in
    linux-x64) archives=("rollbeat-$version-$target.tar.gz" "rollbeat_${version//-/\~}_amd64.deb") ;;
    *) archives=("rollbeat-$version-$target.zip") ;;
  esac
  archive=""
  mb=""
  for a in "${archives[@]}"; do
    archive="$archive${archive:+ + }$a"
    mb="$mb${mb:+ + }$(du -m "$out/r2r/$a" | cut -f1)"
  done
  size=$(du -sm "$folder" | cut -f1)
  files=$(find "$folder" -type f | wc -l)
  if [ "$target" = "$host" ]; then
    printf '%-11s %-50s %8s %9s %6s %14s %12s %s\n' "$target" "$archive" "$mb" "$size" "$files" \
      "$(median < "$out/r2r.times") s" "$(median < "$out/jit.times") s" "yes"
  else
    printf '%-11s %-50s %8s %9s %6s %14s %12s %s\n' "$target" "$archive" "$mb" "$size" "$files" "-" "-" "no (not this system)"
  fi
done
echo "menu live, seconds from launch, each launch: R2R $(tr '\n' ' ' < "$out/r2r.times")| without $(tr '\n' ' ' < "$out/jit.times")"
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
