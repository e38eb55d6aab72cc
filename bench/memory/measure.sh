#!/usr/bin/env bash
# Memory resident after a minute: the shipped game (published with its own runtime as one
# ahead-of-time image) standing in each scene, beside an empty window of the same framework
# published the same way and left open as long. Every process runs under its own virtual display;
# its resident set (VmRSS of /proc) is read once it has run for the given time, then it is ended.
# Usage: bench/memory/measure.sh [seconds]   (default 60)
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-60}
out=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$out"; }
trap cleanup EXIT

dotnet publish src/Lanternvale -c Release -o "$out/game" >/dev/null
dotnet publish bench/Lanternvale.EmptyWindow -c Release -o "$out/empty" >/dev/null

descendants() { local p; for p in $(pgrep -P "$1"); do echo "$p"; descendants "$p"; done; }

# runs "$@" under its own display and prints its resident MiB after $seconds (the program itself,
# found below xvfb-run by its name)
resident() {
  local name=$1; shift
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" "$@" >/dev/null 2>&1 &
  local runner=$!
  pids+=("$runner")
  sleep "$seconds"
  local pid
  pid=$(for p in $(descendants "$runner"); do [[ $(cat "/proc/$p/comm" 2>/dev/null) == "$name" ]] && echo "$p"; done | head -1)
  local kib
  kib=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status")
  kill "$pid" 2>/dev/null || true
  wait "$runner" 2>/dev/null || true
  echo $(( kib / 1024 ))
}

scenes=("Start Menu" "House" "Village" "Forest" "Forest Camp" "Practice")
# all at once, each on its own display: the figure is memory, not time
resident Lanternvale.Emp "$out/empty/Lanternvale.EmptyWindow" --seconds $((seconds + 30)) > "$out/empty.mib" &
for s in "${scenes[@]}"; do
  data=$(mktemp -d -p "$out")
  resident Lanternvale "$out/game/Lanternvale" --scene "$s" --data-dir "$data" > "$out/$s.mib" &
done
wait
empty=$(cat "$out/empty.mib")
echo "resident after ${seconds} s, MiB (ratio to the empty window):"
printf "  %-14s %5s\n" "empty window" "$empty"
for s in "${scenes[@]}"; do
  m=$(cat "$out/$s.mib")
  printf "  %-14s %5s (%s)\n" "$s" "$m" "$(awk -v a="$m" -v b="$empty" 'BEGIN {printf "%.2fx", a / b}')"
done
