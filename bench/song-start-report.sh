#!/usr/bin/env bash
# A song's start in the window, launched afresh several times with --play N: from the row's press
# (`song chosen`) through each loading step to `run ready` (the run waits for its first tap), per
# run and as medians, in seconds from `song chosen`, and each step's own share (the time from the
# step before). Marks come from the program's start-up trace (ROLLBEAT_STARTUP_TRACE=1).
#
#   bench/song-start-report.sh [RUNS] [--song N] [--fps N] [--from DIR]   (default 5 runs, song 1; needs Xvfb)
#
# --from DIR starts from a copy of a data folder made before (a theme chosen, packs cached).
#
# The data folder is made once and kept for every run, so a song pack fetched by the first run is in
# the cache for the others: the first run is left out of the medians (it also warms the disk).
# PROGRAM=FILE measures that build of the program instead of building it here.
set -euo pipefail
runs=5
song=1
fps=""
from=""
while [ $# -gt 0 ]; do
  case $1 in
    --song) song=$2; shift 2 ;;
    --fps) fps=$2; shift 2 ;;
    --from) from=$2; shift 2 ;;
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
mkdir -p "$work/data"
[ -n "$from" ] && cp -r "$from"/. "$work/data/"

extra=()
[ -n "$fps" ] && extra+=(--fps "$fps")

for run in $(seq "$runs"); do
  rm -f "$work/trace"
  DISPLAY="$display" LP_NUM_THREADS=${LP_NUM_THREADS:-8} ROLLBEAT_STARTUP_TRACE=1 \
    "$program" --data-dir "$work/data" --play "$song" "${extra[@]}" > /dev/null 2> "$work/trace" &
  game=$!
  for _ in $(seq 300); do
    grep -q "run ready" "$work/trace" 2> /dev/null && break
    sleep 0.1
  done
  kill -TERM "$game" 2> /dev/null || true
  wait "$game" 2> /dev/null || true
  # Each mark after `song chosen`, in the order it came, seconds from it.
  awk -v r="$run" '$1 == "startup:" { t = $2; $1 = ""; $2 = ""; sub(/^ +/, ""); m = $0
      if (m == "song chosen") { c = t }
      if (c != "") { printf "%s\t%s\t%.3f\n", r, m, t - c } }' "$work/trace"
done > "$work/table"

printf '%-32s' "seconds from song chosen"
for run in $(seq "$runs"); do printf '%8s' "run $run"; done
printf '%9s%9s\n' median step
awk -F '\t' -v runs="$runs" '
  { if (!($2 in seen)) { seen[$2] = 1; order[n++] = $2 } at[$1, $2] = $3 }
  END {
    for (i = 0; i < n; i++) {
      m = order[i]; k = 0
      for (r = 1; r <= runs; r++) if ((r, m) in at && (r > 1 || runs == 1)) v[k++] = at[r, m]
      for (a = 0; a < k; a++) for (b = a + 1; b < k; b++) if (v[b] < v[a]) { t = v[a]; v[a] = v[b]; v[b] = t }
      med[m] = k == 0 ? -1 : (k % 2 ? v[int(k / 2)] : (v[k / 2 - 1] + v[k / 2]) / 2)
      delete v
    }
    # Marks in the order of their medians; a mark seen in the first run only comes last.
    for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) {
      a = med[order[i]]; b = med[order[j]]
      if ((a < 0 && b >= 0) || (a >= 0 && b >= 0 && b < a)) { t = order[i]; order[i] = order[j]; order[j] = t }
    }
    prev = 0
    for (i = 0; i < n; i++) {
      m = order[i]; printf "%-32s", m
      for (r = 1; r <= runs; r++) printf "%8s", ((r, m) in at) ? at[r, m] : "-"
      if (med[m] < 0) printf "%9s%9s\n", "-", "-"; else { printf "%9.3f%9.3f\n", med[m], med[m] - prev; prev = med[m] }
    }
  }' "$work/table"
