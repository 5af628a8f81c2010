#!/usr/bin/env bash
# Wall time of the whole test suite as .ci/run runs it (under Xvfb, llvmpipe with 8 threads),
# RUNS times (default 3) after one build: each run's time and its projects' own durations, the load
# average before and after each, and the median.
#
#   bench/suite-time.sh             (RUNS=N for another count)
set -euo pipefail
runs=${RUNS:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build -c Release > /dev/null
export LP_NUM_THREADS=${LP_NUM_THREADS:-8}
times=()
for i in $(seq "$runs"); do
  before=$(uptime | sed 's/.*load average: //')
  start=$(date +%s.%N)
  status=0
  out=$(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test --no-build -c Release 2>&1) || status=$?
  wall=$(echo "$(date +%s.%N) - $start" | bc)
  after=$(uptime | sed 's/.*load average: //')
  times+=("$wall")
  printf 'run %d: %.0f s (exit %d), load before %s, after %s\n' "$i" "$wall" "$status" "$before" "$after"
  echo "$out" | grep -E '^  .*\.dll .* (passed|failed) \(' | sed 's/^/  /'
done
median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")
printf 'suite: median wall time %.0f s over %d runs\n' "$median" "$runs"
