#!/usr/bin/env bash
# Measures the game window's peak resident memory (max RSS) against a bare Raylib-cs window
# (bench/BareWindow drawing the same number of frames), as whole processes under Xvfb, for the
# developer build and the build a player downloads. Runs alternate (bare, game, bare, game, ...);
# prints the median of each and the ratio game/bare.
#
#   bench/memory/measure-memory.sh [PAIRS]     PAIRS alternated runs per build (default 5)
#
# SCENE (default level 6) and FRAMES (default 600) pick what the game plays; SOUND=1 gives it a
# sound device (a null ALSA output, so it makes and plays every sound without a sound card; the bare
# window opens none either way); BREAKDOWN=DIR keeps one /proc/PID/smaps of each program, taken 5 s
# in, and prints where the game's extra memory is, mapping by mapping (needs python3). CONFIGURATION,
# RID, PUBLISH_ARGS and OUT as for bench/startup/measure-startup.sh. Needs GNU time (/usr/bin/time,
# Debian's `time`) and xvfb-run when no display is set.
set -euo pipefail
cd "$(dirname "$0")/../.."

pairs="${1:-5}"
if ! [[ "$pairs" =~ ^[1-9][0-9]*$ ]]; then
  echo "error: PAIRS must be a positive whole number, got '$pairs'" >&2
  exit 2
fi

if [ ! -x /usr/bin/time ]; then
  echo "error: GNU time is needed to read a process's peak memory; install it (apt-get install time)" >&2
  exit 2
fi

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

scene="${SCENE:-content/scenes/levels/level06.json}"
frames="${FRAMES:-600}"
breakdown="${BREAKDOWN:-}"

# shellcheck source=../build-games.sh
source bench/build-games.sh

data="$out/data"
mkdir -p "$data"

# Peak resident memory of one whole process in kB; a failed run stops the measurement.
peak_kilobytes() {
  local report="$out/time.txt"
  if ! /usr/bin/time -o "$report" -f '%M' "$@" >/dev/null 2>"$out/run.log"; then
    cat "$out/run.log" >&2
    echo "error: '$*' failed" >&2
    exit 1
  fi
  tail -n 1 "$report"
}

# Copies the process's memory map 5 s into a run of "$@" to $1.
snapshot() {
  local target="$1"
  shift
  "$@" >/dev/null 2>&1 &
  local pid=$!
  sleep 5
  cp "/proc/$pid/smaps" "$target"
  wait "$pid"
}

printf '\n%-8s %6s %10s %10s %7s\n' build pairs "bare (MB)" "game (MB)" ratio
for kind in build publish; do
  bare=("$out/$kind/BareWindow/BareWindow" "$frames")
  game=("${sound_env[@]}" "$out/$kind/Cannonade/Cannonade" --scene "$scene" --frames "$frames" --data-dir "$data")
  bare_peaks=()
  game_peaks=()
  for _ in $(seq "$pairs"); do
    bare_peaks+=("$(peak_kilobytes "${bare[@]}")")
    game_peaks+=("$(peak_kilobytes "${game[@]}")")
  done
  bare_median=$(printf '%s\n' "${bare_peaks[@]}" | median)
  game_median=$(printf '%s\n' "${game_peaks[@]}" | median)
  printf '%-8s %6d %10.1f %10.1f %7.2f\n' "$kind" "$pairs" "$(awk -v k="$bare_median" 'BEGIN { print k / 1024 }')" \
    "$(awk -v k="$game_median" 'BEGIN { print k / 1024 }')" "$(awk -v g="$game_median" -v b="$bare_median" 'BEGIN { print g / b }')"
  if [ -n "$breakdown" ]; then
    mkdir -p "$breakdown"
    snapshot "$breakdown/$kind-bare.smaps" "${bare[@]}"
    snapshot "$breakdown/$kind-game.smaps" "${game[@]}"
  fi
done

if [ -n "$breakdown" ]; then
  for kind in build publish; do
    echo
    echo "$kind: resident kB by mapping, bare window against game (differences of 256 kB or more)"
    python3 bench/memory/smaps-difference.py "$breakdown/$kind-bare.smaps" "$breakdown/$kind-game.smaps"
  done
fi
