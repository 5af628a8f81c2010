#!/usr/bin/env bash
# Peak resident memory of the program, and where it goes at that peak (from /proc/PID/smaps):
# the managed heap (the runtime's one huge reserved mapping), other anonymous memory, and each
# group of mapped files. Each case runs RUNS times (default 3); the peak's median and each run's
# breakdown are printed, with the load average before the runs.
#
#   bench/memory-report.sh menu|run|headless [SONG]
#     menu      the window, 8 s on the menu
#     run       the window, song SONG (default 4) played by autoplay for 25 s
#     headless  song SONG (default 4) played through headless by autoplay
#   A chart longer than its song's audio is refused by the program, so long charts are measured
#   by bench/long-song.sh, on the whole-song bench.
#   RUNS=N bench/memory-report.sh ...
set -euo pipefail
mode=${1:-menu}
song=${2:-4}
runs=${RUNS:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
# ROLLBEAT_PROGRAM=PATH measures another build of the program (an older one, to compare).
program=${ROLLBEAT_PROGRAM:-$root/src/Rollbeat.Desktop/bin/Release/net10.0/Rollbeat}
[ -n "${ROLLBEAT_PROGRAM:-}" ] || dotnet build -c Release "$root/src/Rollbeat.Desktop" > /dev/null

. "$root/bench/private-servers.sh"
start_pulse

case "$mode" in
  menu) args=(--frames 960 --fps 120) ;;
  run) args=(--play "$song" --autoplay --run-seconds 25) ;;
  headless) args=(--headless --play "$song" --autoplay --quit-after-results) ;;
  *) echo "unknown case: $mode" >&2; exit 2 ;;
esac

# One line per group: "name kB". The managed heap is the one anonymous mapping of many gigabytes.
breakdown() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / {
      name = ($6 == "") ? "[anonymous]" : $6
      if (name ~ /^\[/) { }
      else if (name ~ /libLLVM|libgallium|dri|libGL|libEGL|libglapi|libX|libxcb|libdrm/) name = "graphics driver and X libraries (files)"
      else if (name ~ /libcoreclr|libclrjit|libSystem|\.dll$|dotnet\/shared/) name = ".NET runtime and assemblies (files)"
      else if (name ~ /raylib/) name = "raylib (file)"
      else if (name ~ /memfd|\/dev\/shm|SYSV/) name = "shared memory"
      else name = "other files"
      next
    }
    /^Size:/ { if (name == "[anonymous]" && $2 > 64 * 1024 * 1024) name = "[managed heap]" }
    /^Rss:/ { rss[name] += $2 }
    END { for (n in rss) printf "%8.1f MB  %s\n", rss[n] / 1024, n }
  ' "$1" | sort -rn
}

peaks=()
uptime
for i in $(seq "$runs"); do
  rm -rf "$work/data"
  if [ "$mode" = menu ] || [ "$mode" = run ]; then
    PULSE_SERVER="unix:$work/native" LP_NUM_THREADS=${LP_NUM_THREADS:-8} \
      xvfb-run -a -s "-screen 0 1280x1024x24" "$program" "${args[@]}" --data-dir "$work/data" > "$work/out" 2>&1 &
  else
    "$program" "${args[@]}" --data-dir "$work/data" > "$work/out" 2>&1 &
  fi
  launcher=$!
  pid=""
  for _ in $(seq 200); do
    pid=$(pgrep -n -f "^$program .*--data-dir $work/data" || true)
    [ -n "$pid" ] && break
    sleep 0.05
  done
  peak=0
  while [ -n "$pid" ] && kill -0 "$pid" 2> /dev/null; do
    rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2> /dev/null || echo 0)
    if [ "${rss:-0}" -gt "$peak" ]; then
      peak=$rss
      cp "/proc/$pid/smaps" "$work/peak.smaps" 2> /dev/null || true
    fi
    [ "${rss:-0}" -gt 0 ] && last_rss=$rss
    hwm=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2> /dev/null || echo 0)
    [ -n "$hwm" ] && [ "$hwm" -gt 0 ] && last_hwm=$hwm
    sleep 0.05
  done
  wait "$launcher" || { echo "the program failed:"; tail -20 "$work/out"; exit 1; }
  hwm=${last_hwm:-$peak}
  [ "$peak" -gt "$hwm" ] && hwm=$peak
  last_hwm=""
  peaks+=("$hwm")
  echo "run $i: peak resident $((hwm / 1024)) MB (largest sample $((peak / 1024)) MB, last $((${last_rss:-0} / 1024)) MB), at the largest sample:"
  breakdown "$work/peak.smaps" | sed 's/^/  /'
done
uptime
sorted=$(printf '%s\n' "${peaks[@]}" | sort -n)
median=$(echo "$sorted" | sed -n "$(( (runs + 1) / 2 ))p")
echo "$mode: median peak resident memory $((median / 1024)) MB over $runs runs ($(echo "$sorted" | awk '{ printf "%d ", $1 / 1024 }')MB)"
