#!/usr/bin/env bash
# Times the level editor's window frame while a crate is dragged, with COUNT wooden blocks added to
# level 2 (default 500), against the same drag on level 2 as it is. xdotool drags crate1 for about
# 8 s, then saves; prints the median and 95th-percentile frame, drawing and present from --stats
# over the drag (present is the swap with the wait for 60 Hz, so a frame on time reads 16.7 ms).
#
#   bench/editor/measure-drag.sh [COUNT]
#
# Needs xvfb-run and xdotool when no display is set.
set -euo pipefail
cd "$(dirname "$0")/../.."
count="${1:-500}"
if ! [[ "$count" =~ ^[0-9]+$ ]]; then
  echo "error: COUNT must be a whole number, got '$count'" >&2
  exit 2
fi
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

dotnet build src/Cannonade -v quiet -nologo >/dev/null
host=src/Cannonade/bin/Debug/net10.0/Cannonade.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r content/scenes/levels "$work/levels"
python3 bench/editor/crowded-level.py "$work/levels/level02.json" "$work/levels/crowded.json" "$count"

drag() {
  local level=$1 stats=$work/stats.jsonl
  rm -f "$stats"
  dotnet "$host" --edit "$level" --frames 100000 --stats "$stats" --data-dir "$work/data" >"$work/host.log" 2>&1 &
  local pid=$!
  for _ in $(seq 100); do [ -s "$stats" ] && break; sleep 0.2; done
  sleep 3
  # crate1 stands at world (4, 0.5): pixel (880, 570) in level 2's view.
  xdotool mousemove 880 570
  sleep 1.5
  local before after
  before=$(grep -c '"type":"frame"' "$stats")
  xdotool mousedown 1
  for step in $(seq 200); do
    xdotool mousemove $((880 + (step % 40) * 3)) $((570 - (step % 20) * 2))
    sleep 0.03
  done
  xdotool mousemove 1000 570
  sleep 0.2
  xdotool mouseup 1
  sleep 1.2
  after=$(grep -c '"type":"frame"' "$stats")
  kill "$pid"
  wait "$pid" 2>/dev/null || true
  python3 - "$stats" "$before" "$after" "$2" <<'PY'
import json, statistics, sys
frames = [json.loads(line) for line in open(sys.argv[1]) if '"type":"frame"' in line]
# The stats file is written about once a second: leave out the last second's frames, after the release.
during = frames[int(sys.argv[2]):int(sys.argv[3]) - 20]
totals = sorted(frame["totalMs"] for frame in during)
median = lambda key: statistics.median(frame[key] for frame in during)
print(f"{sys.argv[4]:<22} frames {len(during):4d}  median {median('totalMs'):5.1f} ms  p95 {totals[int(len(totals) * 0.95)]:5.1f} ms  "
      f"over 18 ms {sum(1 for total in totals if total > 18):3d}  drawing {median('drawingMs'):5.1f} ms  present {median('presentMs'):5.1f} ms")
PY
}

drag "$work/levels/crowded.json" "level 2 + $count blocks"
drag "$work/levels/level02.json" "level 2"
