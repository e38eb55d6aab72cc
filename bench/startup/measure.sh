#!/usr/bin/env bash
# Launch to first drawn frame: the shipped game (published with its own runtime as one
# ahead-of-time image) beside an empty window of the same framework published the same way, run in
# turns under one virtual display. Each reports the wall-clock moment its first frame was presented
# (--report-first-frame); the time until the process has exited, after that frame, is shown too.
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
# prints "<ms to first frame> <ms to exit>"
ms() {
  local t0 t1 line
  t0=$(date +%s%N)
  line=$("$@" --report-first-frame 2>/dev/null | grep -m1 '^first frame shown at ' || true)
  t1=$(date +%s%N)
  local shown=${line#first frame shown at }
  echo "$(( (shown * 1000 - t0) / 1000000 )) $(( (t1 - t0) / 1000000 ))"
}
for ((i = 0; i < runs; i++)); do
  data=$(mktemp -d -p "$out")
  echo "empty $(ms "$out/empty/Lanternvale.EmptyWindow")"
  echo "game $(ms "$out/game/Lanternvale" --frames 1 --data-dir "$data")"
  echo "game-jit $(ms "$out/game-jit/Lanternvale" --frames 1 --data-dir "$data")"
  echo "dotnet-run $(ms dotnet run --no-build --project src/Lanternvale -- --frames 1 --data-dir "$data")"
done
INNER
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/runs.sh" "$out" "$runs" > "$out/times.txt"

# median of column $2 (1: to the first frame, 2: to exit) of the rows named $1
median() { grep "^$1 " "$out/times.txt" | awk -v c="$2" '{print $(c + 1)}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
echo "median of $runs runs, launch to the first frame on screen | to exit after it:"
e1=$(median empty 1); e2=$(median empty 2)
for row in "empty:empty window          " "game:game, shipped build   " "game-jit:game, JIT only       " "dotnet-run:dotnet run --no-build"; do
  name=${row%%:*}; label=${row#*:}
  a=$(median "$name" 1); b=$(median "$name" 2)
  echo "  $label ${a} ms ($(ratio "$a" "$e1")x) | ${b} ms ($(ratio "$b" "$e2")x)"
done

# The machine's pace drifts between runs: each round's game beside that round's empty window
# (every row of a round follows its empty window) gives the steadier figure.
round_ratios() {
  awk -v row="$1" -v c="$2" '$1 == "empty" { e = $(c + 1) } $1 == row && e > 0 { print $(c + 1) / e }' "$out/times.txt" \
    | sort -n | awk '{a[NR]=$1} END {printf "%.2f", (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'
}
echo "median of the $runs rounds' own ratios to their empty window, to the first frame | to exit:"
for row in "game:game, shipped build   " "game-jit:game, JIT only       " "dotnet-run:dotnet run --no-build"; do
  name=${row%%:*}; label=${row#*:}
  echo "  $label $(round_ratios "$name" 1)x | $(round_ratios "$name" 2)x"
done
