#!/usr/bin/env bash
# Runs the fight probe in a window and the bare Raylib-cs reference (bench/BareFrame) drawing a frame of the same
# shape, back to back in interleaved pairs (every other pair with the reference first) on 8 pinned cores under Xvfb,
# capped and uncapped, and prints each pair's process CPU per frame and frame time with the game/reference ratios.
# Usage: bench/frame-ratio.sh [pairs] [frames]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
pairs=${1:-3}
frames=${2:-600}
out=$(mktemp -d)
dotnet build "$root/src/App/App.csproj" -c Release -o "$out/game" -v q --nologo > "$out/build.log"
dotnet build "$root/bench/BareFrame/BareFrame.csproj" -c Release -o "$out/bare" -v q --nologo >> "$out/build.log"
# The compiler server stays behind after a build and would share the pinned cores with the runs.
dotnet build-server shutdown > /dev/null 2>&1 || true
run() { LP_NUM_THREADS=8 taskset -c 0-7 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$@" 2>&1; }
field() { grep -E "^$1" | head -n1 | sed -E "s#.*$2 ([0-9.]+).*#\1#"; }
for mode in capped uncapped; do
  flag=""; [ "$mode" = uncapped ] && flag="--bench-uncapped"
  tris=""
  for i in $(seq 1 "$pairs"); do
    bflag=""; [ "$mode" = uncapped ] && bflag="--uncapped"
    game() {
      data=$(mktemp -d)
      g=$(run "$out/game/Liyuan.dll" --data-dir "$data" --bench-frames "$frames" --bench-scene fight $flag)
      rm -rf "$data"
      gcpu=$(echo "$g" | field "process CPU" "ms/frame:")
      gft=$(echo "$g" | field "frame time" "ms: median")
      gp99=$(echo "$g" | field "frame time" "p99")
      tris=$(echo "$g" | field "triangles/frame" "median")
    }
    bare() {
      # The reference's meshes carry the game's triangles less its world quads (two triangles each).
      b=$(run "$out/bare/BareFrame.dll" --frames "$frames" --triangles $(( ${tris%.*} - 1040 )) $bflag)
      bcpu=$(echo "$b" | field "process CPU" "ms/frame:")
      bft=$(echo "$b" | field "frame time" "ms: median")
      bp99=$(echo "$b" | field "frame time" "p99")
    }
    # Every other pair runs the reference first (with the last game run's triangle count), so a machine that slows
    # down or speeds up during the script weighs on both sides alike.
    if [ $((i % 2)) -eq 1 ] || [ -z "$tris" ]; then game; bare; else bare; game; fi
    load=$(cut -d' ' -f1-3 /proc/loadavg)
    awk -v m="$mode" -v i="$i" -v gc="$gcpu" -v bc="$bcpu" -v gf="$gft" -v bf="$bft" -v gp="$gp99" -v bp="$bp99" -v l="$load" 'BEGIN {
      printf "%s pair %d (load %s): CPU ms/frame game %.2f bare %.2f ratio %.2f; frame ms game %.2f (p99 %.2f) bare %.2f (p99 %.2f) ratio %.2f\n", m, i, l, gc, bc, gc / bc, gf, gp, bf, bp, gf / bf }'
  done
done
rm -rf "$out"
