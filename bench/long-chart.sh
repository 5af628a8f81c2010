#!/usr/bin/env bash
# Prints a chart of SECONDS of song SONG's notes: its own chart repeated end to end along the track
# (each repeat one beat gap past the last), for benches of long songs.
#
#   bench/long-chart.sh SONG SECONDS > long.json
set -euo pipefail
song=${1:?song id}
seconds=${2:?seconds}
root=$(cd "$(dirname "$0")/.." && pwd)
python3 - "$root/src/Rollbeat.Game/resources" "$song" "$seconds" <<'PY'
import json, sys
res, song, seconds = sys.argv[1], int(sys.argv[2]), float(sys.argv[3])
speed = next(l["speed"] for l in json.load(open(f"{res}/AssetData.json"))["Level"] if l["id"] == song)
notes = json.load(open(f"{res}/LevelMap/level_{song}.json"))["ListNote"]
first, last = notes[0]["position"][1], notes[-1]["position"][1]
period = last - first + (last - first) / max(1, len(notes) - 1)
out, shift = [], 0.0
while True:
    for n in notes:
        y = n["position"][1] + shift
        if y > seconds * speed:
            json.dump({"ListNote": out}, sys.stdout, separators=(",", ":"))
            sys.exit(0)
        m = dict(n)
        m["position"] = [n["position"][0], y, n["position"][2]]
        out.append(m)
    shift += period
PY
