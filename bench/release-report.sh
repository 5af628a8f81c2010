#!/usr/bin/env bash
# The release per target: its archive's size, the program folder's size and files, and for the
# targets this machine can run, the start-up from launch to the menu live with and without
# ReadyToRun, the two builds launched in turn in one run (RUNS each, default 5), as medians.
#
#   bench/release-report.sh [RUNS]   (needs Xvfb; builds into artifacts/release-bench/)
#
# The start-up figures are bench/startup-report.sh's "step 6 (menu live)" mark, one launch at a
# time, alternating between the two builds so that a change in the machine's load falls on both.
set -euo pipefail
runs=${1:-5}
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/release-bench"
rm -rf "$out"
RELEASE_OUT="$out/r2r" "$root/release/build.sh" --keep-folders > "$out.r2r.log" 2>&1 || { tail -n 20 "$out.r2r.log"; exit 1; }
RELEASE_OUT="$out/jit" "$root/release/build.sh" --keep-folders --no-ready-to-run linux-x64 > "$out.jit.log" 2>&1 || { tail -n 20 "$out.jit.log"; exit 1; }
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

printf '%-11s %-34s %9s %9s %6s %12s %12s %s\n' target archive "MB" "folder MB" files "menu live R2R" "without R2R" "ran here"
for target in linux-x64 win-x64 osx-x64 osx-arm64; do
  folder="$out/r2r/rollbeat-$version-$target"
  archive=$(cd "$out/r2r" && ls rollbeat*"$target"*.zip rollbeat*"$target"*.tar.gz 2>/dev/null | head -n 1)
  [ "$target" = linux-x64 ] && archive="$archive + $(cd "$out/r2r" && ls rollbeat_*_amd64.deb)"
  mb=$(cd "$out/r2r" && du -cm ${archive//+/} | tail -n 1 | cut -f1)
  size=$(du -sm "$folder" | cut -f1)
  files=$(find "$folder" -type f | wc -l)
  if [ "$target" = "$host" ]; then
    printf '%-11s %-34s %9s %9s %6s %12s %12s %s\n' "$target" "$archive" "$mb" "$size" "$files" \
      "$(median < "$out/r2r.times") s" "$(median < "$out/jit.times") s" "yes"
  else
    printf '%-11s %-34s %9s %9s %6s %12s %12s %s\n' "$target" "$archive" "$mb" "$size" "$files" "-" "-" "no (not this system)"
  fi
done
echo "menu live, seconds from launch, each launch: R2R $(tr '\n' ' ' < "$out/r2r.times")| without $(tr '\n' ' ' < "$out/jit.times")"
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
