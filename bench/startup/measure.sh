#!/usr/bin/env bash
# Launch to first drawn frame: the shipped game (published with its own runtime as one
# ahead-of-time image) beside an empty window of the same framework published the same way, both
# quitting after their first frame, run in turns under one virtual display. Also the game
# published without ahead-of-time code, and the README's run command.
# Usage: bench/startup/measure.sh [runs]   (default 10)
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
ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
for ((i = 0; i < runs; i++)); do
  data=$(mktemp -d -p "$out")
  echo "empty $(ms "$out/empty/Lanternvale.EmptyWindow")"
  echo "game $(ms "$out/game/Lanternvale" --frames 1 --data-dir "$data")"
  echo "game-jit $(ms "$out/game-jit/Lanternvale" --frames 1 --data-dir "$data")"
  echo "dotnet-run $(ms dotnet run --no-build --project src/Lanternvale -- --frames 1 --data-dir "$data")"
done
INNER
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" bash "$out/runs.sh" "$out" "$runs" > "$out/times.txt"

median() { grep "^$1 " "$out/times.txt" | awk '{print $2}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2)}'; }
empty=$(median empty); game=$(median game); jit=$(median game-jit); run=$(median dotnet-run)
echo "median of $runs runs, launch to exit after the first drawn frame:"
echo "  empty window          ${empty} ms"
echo "  game, shipped build   ${game} ms  ($(awk -v a="$game" -v b="$empty" 'BEGIN {printf "%.2f", a / b}')x the empty window)"
echo "  game, JIT only        ${jit} ms  ($(awk -v a="$jit" -v b="$empty" 'BEGIN {printf "%.2f", a / b}')x)"
echo "  dotnet run --no-build ${run} ms"
