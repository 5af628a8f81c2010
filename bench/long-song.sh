#!/usr/bin/env bash
# What a song's notes cost as the song grows: the whole-song bench (headless autoplay) on a chart of
# SONG's notes repeated for SECONDS (bench/long-chart.sh) and on its cut at CUT seconds, each in a
# process of its own, RUNS runs each (default 3; the first of each process is cold). Per run: us per
# frame, the frames that allocate, the note objects made, the managed heap once the track is built
# and the peak resident memory.
#
#   bench/long-song.sh [SONG] [SECONDS] [CUT]      (defaults: 4 900 100)
set -euo pipefail
song=${1:-4}
seconds=${2:-900}
cut=${3:-100}
runs=${RUNS:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/bench/Rollbeat.Bench" > /dev/null
bench=$root/bench/Rollbeat.Bench/bin/Release/net10.0/Rollbeat.Bench.dll
uptime
for s in "$seconds" "$cut"; do
  "$root/bench/long-chart.sh" "$song" "$s" > "$work/chart-$s.json"
  echo "chart of $s s:"
  dotnet "$bench" --whole-song "$song" "$runs" --chart "$work/chart-$s.json" | sed 's/^/  /'
done
uptime
