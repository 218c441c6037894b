#!/usr/bin/env bash
# Times the game's start-up to its first visible frame (the menu fully drawn: the first scene does
# not fade in, so that is frame 0) against a bare Raylib-cs window
# (bench/BareWindow), as whole processes under Xvfb, for the developer build (`dotnet build`,
# the apphost in bin/) and for the build a player downloads (`dotnet publish -r RID`).
# Runs alternate (bare, game, bare, game, ...) so drift in the machine's load hits both alike;
# prints the median of each and the ratio game/bare.
#
#   bench/startup/measure-startup.sh [PAIRS]     PAIRS alternated runs per build (default 15)
#
# CONFIGURATION (default Release) and RID (default linux-x64) pick the builds; PUBLISH_ARGS adds
# to the publish command (PUBLISH_ARGS=-p:PublishAot=false times the ReadyToRun fallback); OUT keeps
# them (default: a temporary folder); SOUND=1 gives the game a null sound device, as on a machine
# with sound (see bench/build-games.sh). Needs xvfb-run when no display is set, and clang for Native AOT.
set -euo pipefail
cd "$(dirname "$0")/../.."

pairs="${1:-15}"
if ! [[ "$pairs" =~ ^[1-9][0-9]*$ ]]; then
  echo "error: PAIRS must be a positive whole number, got '$pairs'" >&2
  exit 2
fi

# One X server for every run, so its own start-up is timed in neither program.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

# shellcheck source=../build-games.sh
source bench/build-games.sh

# The published game must play exactly like the developer build: same headless trace for a shot.
cat >"$out/shot.jsonl" <<'SHOT'
{"frame": 5, "x": 400, "y": 300, "down": true}
{"frame": 8, "x": 700, "y": 200}
{"frame": 11, "x": 880, "y": 120}
{"frame": 14, "up": true}
{"frame": 270, "ad": "close"}
{"frame": 300, "x": 60, "y": 500, "down": true}
{"frame": 304, "x": 90, "y": 480, "up": true}
SHOT
for kind in build publish; do
  "$out/$kind/Cannonade/Cannonade" --headless --frames 600 --input "$out/shot.jsonl" --trace "$out/$kind.trace.jsonl" >/dev/null
done
if ! cmp -s "$out/build.trace.jsonl" "$out/publish.trace.jsonl"; then
  echo "error: the published game's headless trace differs from the developer build's ($out/*.trace.jsonl)" >&2
  exit 1
fi
echo "Headless traces of both builds are byte-identical."

# Seconds one whole process takes; a failed run stops the measurement.
time_run() {
  local start end
  start=$(date +%s.%N)
  if ! "$@" >/dev/null 2>&1; then
    echo "error: '$*' failed" >&2
    exit 1
  fi
  end=$(date +%s.%N)
  awk -v a="$start" -v b="$end" 'BEGIN { printf "%.6f\n", b - a }'
}

printf '\n%-8s %6s %10s %10s %7s\n' build pairs "bare (s)" "game (s)" ratio
for kind in build publish; do
  bare=("$out/$kind/BareWindow/BareWindow")
  # The game stops after drawing and showing frame 0, the menu whole.
  game=("${sound_env[@]}" "$out/$kind/Cannonade/Cannonade" --frames 1)
  # A first run of each fills the file cache, so neither pays for the disk alone.
  time_run "${bare[@]}" >/dev/null
  time_run "${game[@]}" >/dev/null
  bare_times=()
  game_times=()
  for _ in $(seq "$pairs"); do
    bare_times+=("$(time_run "${bare[@]}")")
    game_times+=("$(time_run "${game[@]}")")
  done
  bare_median=$(printf '%s\n' "${bare_times[@]}" | median)
  game_median=$(printf '%s\n' "${game_times[@]}" | median)
  printf '%-8s %6d %10.3f %10.3f %7.2f\n' "$kind" "$pairs" "$bare_median" "$game_median" \
    "$(awk -v g="$game_median" -v b="$bare_median" 'BEGIN { print g / b }')"
done
