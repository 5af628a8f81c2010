#!/usr/bin/env bash
# The renderer against a bare Raylib loop drawing the same shapes (--bench-render), RUNS times
# (default 3): each run's table, then per tile count the median over the runs of the median-frame
# ratio and of the 99th-percentile ratio (game over bare), with the load average before and after.
#
#   bench/render-report.sh              (RUNS=N for another count; ROLLBEAT_PROGRAM=PATH for another build)
set -euo pipefail
runs=${RUNS:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
program=${ROLLBEAT_PROGRAM:-$root/src/Rollbeat.Desktop/bin/Release/net10.0/Rollbeat}
[ -n "${ROLLBEAT_PROGRAM:-}" ] || dotnet build -c Release "$root/src/Rollbeat.Desktop" > /dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
uptime
for i in $(seq "$runs"); do
  LP_NUM_THREADS=${LP_NUM_THREADS:-8} xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --bench-render \
    --data-dir "$work/data" | tee "$work/run$i" | sed "s/^/run $i: /"
done
uptime
# Rows: "tiles | game median ms p99 | bare median ms p99 | ratio | ...".
cat "$work"/run* | awk -F'|' '
  $1 ~ /^ *[0-9]+ *$/ {
    n = $1 + 0; split($2, g, " "); split($3, b, " ")
    k = ++count[n]; med[n, k] = g[1] / b[1]; p99[n, k] = g[3] / b[3]
  }
  function median(a, n, c,   i, j, t, v) {
    for (i = 1; i <= c; i++) v[i] = a[n, i]
    for (i = 1; i <= c; i++) for (j = i + 1; j <= c; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return v[int((c + 1) / 2)]
  }
  END {
    for (n in count) printf "%5d tiles: median-frame ratio %.2f, p99 ratio %.2f (median of %d runs)\n", n, median(med, n, count[n]), median(p99, n, count[n]), count[n]
  }' | sort -n
