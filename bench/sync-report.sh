#!/usr/bin/env bash
# The window's sync report over a whole song, on a private paced sound server (a PulseAudio null
# sink consumes samples in real time, unlike ALSA's null device): at the game's frame rate, at 30
# and at 10 frames a second, and through three stalls of 300 ms.
#
#   bench/sync-report.sh [SONG]     (default song 2; needs pulseaudio and xvfb-run)
set -euo pipefail
song=${1:-2}
root=$(cd "$(dirname "$0")/.." && pwd)
program="$root/src/Rollbeat.Desktop/bin/Release/net10.0/Rollbeat"
dotnet build -c Release "$root/src/Rollbeat.Desktop" > /dev/null

. "$root/bench/private-servers.sh"
start_pulse

run() {
  local name=$1
  shift
  rm -rf "$work/data"
  PULSE_SERVER="unix:$work/native" LP_NUM_THREADS=${LP_NUM_THREADS:-8} \
    xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --play "$song" --autoplay --quit-after-results \
    --sync-report --data-dir "$work/data" "$@" | grep '^sync:' | sed "s/^/$name: /"
}

run "game's rate"
run "--fps 30" --fps 30
run "--fps 10" --fps 10
run "three 300 ms stalls" --hitch 300@song:20 --hitch 300@song:40 --hitch 300@song:60
