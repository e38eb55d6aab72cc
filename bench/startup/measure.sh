#!/usr/bin/env bash
# Launch to first drawn frame: the shipped game (published with its own runtime as one
# ahead-of-time image) beside an empty window of the same framework published the same way, run in
# turns under one virtual display. Each reports the wall-clock moment its first frame was presented
# (--report-first-frame); the time until the process has exited, after that frame, is shown too.
# A second run of the game stays on the title for a second ("menu") and reports when the first frame past
# the opaque screen cover (the cover has begun to lift) and the first frame with a menu control
# taking the keys reached the screen, each beside the empty window's first frame.
# Also the game published without ahead-of-time code, and the README's run command.
# Usage: bench/startup/measure.sh [runs]   (default 10)
# Prints the medians of each row and their ratios, then the median of the rounds' own ratios.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-10}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet publish src/Lanternvale -c Release -o "$out/game" >/dev/null
dotnet publish src/Lanternvale -c Release -p:PublishReadyToRun=false -o "$out/game-jit" >/dev/null
dotnet publish bench/Lanternvale.EmptyWindow -c Release -o "$out/empty" >/dev/null
dotnet build src/Lanternvale -c Debug >/dev/null

cat > "$out/runs.sh" <<'INNER'
set -euo pipefail
out=$1; runs=$2
# prints "<ms to first frame> <ms to exit> <ms to the cover lifting> <ms to a control taking the keys>"
ms() {
  local t0 t1 lines
  t0=$(date +%s%N)
  lines=$("$@" --report-first-frame 2>/dev/null || true)
  t1=$(date +%s%N)
  at() { local line; line=$(grep -m1 "^$1" <<<"$lines" || true); [[ -n $line ]] && echo $(( (${line#"$1"} * 1000 - t0) / 1000000 )) || echo -1; }
  echo "$(at 'first frame shown at ') $(( (t1 - t0) / 1000000 )) $(at 'scene shown at ') $(at 'input answered at ')"
}
for ((i = 0; i < runs; i++)); do
  data=$(mktemp -d -p "$out")
  echo "empty $(ms "$out/empty/Lanternvale.EmptyWindow")"
  echo "game $(ms "$out/game/Lanternvale" --frames 1 --data-dir "$data")"
  echo "menu $(ms "$out/game/Lanternvale" --frames 60 --data-dir "$(mktemp -d -p "$out")")"
  echo "game-jit $(ms "$out/game-jit/Lanternvale" --frames 1 --data-dir "$data")"
  echo "dotnet-run $(ms dotnet run --no-build --project src/Lanternvale -- --frames 1 --data-dir "$data")"
done
INNER
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/runs.sh" "$out" "$runs" > "$out/times.txt"

# median of column $2 (1: to the first frame, 2: to exit, 3: to the lift, 4: to a control taking the keys) of the rows named $1
median() { grep "^$1 " "$out/times.txt" | awk -v c="$2" '{print $(c + 1)}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
echo "median of $runs runs, launch to the first frame on screen | to exit after it:"
e1=$(median empty 1); e2=$(median empty 2)
for row in "empty:empty window          " "game:game, shipped build   " "game-jit:game, JIT only       " "dotnet-run:dotnet run --no-build"; do
  name=${row%%:*}; label=${row#*:}
  a=$(median "$name" 1); b=$(median "$name" 2)
  echo "  $label ${a} ms ($(ratio "$a" "$e1")x) | ${b} ms ($(ratio "$b" "$e2")x)"
done
echo "median of $runs runs, the shipped game from launch to the moment, beside the empty window's first frame:"
a=$(median menu 3); echo "  the cover begins to lift       ${a} ms ($(ratio "$a" "$e1")x)"
a=$(median menu 4); echo "  a menu control takes the keys  ${a} ms ($(ratio "$a" "$e1")x)"

# The machine's pace drifts between runs: each round's game beside that round's empty window
# (every row of a round follows its empty window) gives the steadier figure.
round_ratios() {
  awk -v row="$1" -v c="$2" -v ec="${3:-$2}" '$1 == "empty" { e = $(ec + 1) } $1 == row && e > 0 { print $(c + 1) / e }' "$out/times.txt" \
    | sort -n | awk '{a[NR]=$1} END {printf "%.2f", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'
}
echo "median of the $runs rounds' own ratios to their empty window, to the first frame | to exit:"
for row in "game:game, shipped build   " "game-jit:game, JIT only       " "dotnet-run:dotnet run --no-build"; do
  name=${row%%:*}; label=${row#*:}
  echo "  $label $(round_ratios "$name" 1)x | $(round_ratios "$name" 2)x"
done
echo "  the cover begins to lift, to the empty window's first frame: $(round_ratios menu 3 1)x"
echo "  a menu control takes the keys, likewise:                   $(round_ratios menu 4 1)x"
