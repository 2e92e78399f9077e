#!/bin/bash
# The window's frame by phase, two builds alternately: for each run the median frame's phases (wall / main thread's / process's
# processor time, ms), the frame-rate line and the renderer's draws by pass, with the machine's load.
# usage: bench/Rendering/window-phases.sh OLD_EXE NEW_EXE [pairs=3] [WIDTHxHEIGHT=720x1280] [jumps=15]
# The executables are the games to compare, e.g. src/Game.Desktop/bin/precompiled-Debug/PondHop of two checkouts
# (`dotnet run` leaves it there). Needs xvfb-run.
set -euo pipefail
old=$1 new=$2 pairs=${3:-3} size=${4:-720x1280} jumps=${5:-15}
width=${size%x*} height=${size#*x}
out=$(mktemp -d)
for pair in $(seq "$pairs"); do
  for build in old new; do
    exe=${!build}
    data=$(mktemp -d)
    log=$out/$build-$pair.log
    nice -n 5 xvfb-run -a -s "-screen 0 1920x2048x24" "$exe" --width "$width" --height "$height" --fast-start \
      --autoplay "$jumps" --data-dir "$data" --report-fps --report-slow-frames --report-render >"$log" 2>&1 || true
    rm -rf "$data"
    echo "$build $pair load $(cut -d' ' -f1-3 /proc/loadavg)"
    grep -o 'slow frames: [0-9]* frames, median [0-9.]* ms' "$log" || true
    grep -o 'phases, wall/main.*' "$log" || true
    grep '^fps' "$log" || true
    grep '^render \(opaque\|water\|shadows\|ui\|all\|cpu\) ' "$log" | cut -d' ' -f2,4-6 | paste -sd';' || true
  done
done
echo "logs in $out"
