#!/usr/bin/env bash
# Start-up of the window, launched afresh several times: from launch (the moment just before the
# program is started) to the program's entry, the window, the first frame, the main scene, each
# loading step and the menu live (step 6: the cover starts fading over the live menu), per run and
# as medians. Marks come from the program's own start-up trace (ROLLBEAT_STARTUP_TRACE=1); each run
# has a fresh data folder. One X server (Xvfb) serves all runs, so its own start is not counted.
#
#   bench/startup-report.sh [RUNS] [--shots DIR]   (default 5 runs; needs Xvfb)
#
# PROGRAM=FILE measures that build of the program (a published one, say) instead of building it here.
#
# --shots DIR also takes a screenshot of the X screen every 0.1 s from launch in the first run
# (ImageMagick's import) and lists each picture's mean brightness, to check the marks by eye.
set -euo pipefail
runs=5
shots=""
while [ $# -gt 0 ]; do
  case $1 in
    --shots) shots=$2; shift 2 ;;
    *) runs=$1; shift ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
program=${PROGRAM:-}
if [ -z "$program" ]; then
  program="$root/src/Rollbeat.Desktop/bin/Release/net10.0/Rollbeat"
  dotnet build -c Release "$root/src/Rollbeat.Desktop" > /dev/null
fi

. "$root/bench/private-servers.sh"
start_xvfb

marks=("program entered" "command line read" "workers started" "window open" "engine made" "fonts and audio ready" "first scene built"
  "first frame (OpenGame)" "main scene built" "main scene first frame" "step 1" "step 2" "step 3" "step 4" "step 5" "step 6 (menu live)" "cover gone")

for run in $(seq "$runs"); do
  rm -rf "$work/data" "$work/trace"
  # The launch is stamped by the shell that then becomes the program.
  DISPLAY="$display" LP_NUM_THREADS=${LP_NUM_THREADS:-8} ROLLBEAT_STARTUP_TRACE=1 \
    bash -c 'printf "%s\n" "$EPOCHREALTIME" > "$1"; shift; exec "$@"' _ "$work/launch" \
    "$program" --data-dir "$work/data" > /dev/null 2> "$work/trace" &
  game=$!
  if [ -n "$shots" ] && [ "$run" = 1 ]; then
    mkdir -p "$shots"
    # Each picture is named by the milliseconds from launch at which its capture started.
    for _ in $(seq 0 40); do
      ms=$(awk -v n="$EPOCHREALTIME" -v l="$(cat "$work/launch")" 'BEGIN { printf "%04d", (n - l) * 1000 }')
      import -display "$display" -window root "$shots/shot-$ms.png" &
      sleep 0.1
    done
    wait "${!}" 2> /dev/null || true
  fi
  for _ in $(seq 150); do
    grep -q "cover gone" "$work/trace" 2> /dev/null && break
    sleep 0.1
  done
  kill -TERM "$game" 2> /dev/null || true
  wait "$game" 2> /dev/null || true
  launch=$(cat "$work/launch")
  for mark in "${marks[@]}"; do
    at=$(awk -v m="$mark" '$1 == "startup:" { t = $2; $1 = ""; $2 = ""; sub(/^ +/, ""); if ($0 == m) { print t; exit } }' "$work/trace")
    if [ -n "$at" ]; then
      awk -v a="$at" -v l="$launch" -v r="$run" -v m="$mark" 'BEGIN { printf "%s\t%s\t%.3f\n", r, m, a - l }'
    else
      printf '%s\t%s\t-\n' "$run" "$mark"
    fi
  done
done > "$work/table"

printf '%-24s' "seconds from launch"
for run in $(seq "$runs"); do printf '%8s' "run $run"; done
printf '%9s\n' median
for mark in "${marks[@]}"; do
  printf '%-24s' "$mark"
  awk -F '\t' -v m="$mark" '$2 == m { printf "%8s", $3; if ($3 != "-") v[n++] = $3 }
    END {
      for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
      if (n == 0) printf "%9s\n", "-"; else if (n % 2) printf "%9.3f\n", v[int(n / 2)]; else printf "%9.3f\n", (v[n / 2 - 1] + v[n / 2]) / 2
    }' "$work/table"
done

if [ -n "$shots" ]; then
  echo "screenshots of run 1 (ms from launch: mean brightness):"
  for f in "$shots"/shot-*.png; do
    [ -s "$f" ] && printf '%s: %s\n' "$(basename "$f" .png | sed 's/shot-//')" "$(convert "$f" -format '%[fx:mean]' info:)"
  done
fi
