#!/usr/bin/env bash
# Start of the program to its first drawn frame for several builds, launch by launch in turn, so that the
# machine's drift falls on every build alike: each launch is the one `render --launches N` makes (the program on
# the logo, `--frames 2 --log-level debug`, a data directory of its own per build) and the figure is the same
# line of the program's debug log. Needs a display: run it under xvfb-run. From the repository root:
#   xvfb-run -a -s "-screen 0 1280x1024x24" bash bench/startup-pairs.sh LAUNCHES NAME=PATH/ricochet.dll ...
# e.g. main's published build beside this branch's (publish each with `dotnet publish -c Release
# src/RicochetRun.Desktop -o DIR`). Prints each build's median, minimum and maximum in ms.
set -euo pipefail
launches="$1"
shift
declare -A results dirs
for build in "$@"; do
  name="${build%%=*}"
  dirs[$name]="$(mktemp -d)"
  results[$name]=""
done
trap 'for d in "${dirs[@]}"; do rm -rf "$d"; done' EXIT
for _ in $(seq "$launches"); do
  for build in "$@"; do
    name="${build%%=*}"
    dll="${build#*=}"
    ms="$(dotnet "$dll" --frames 2 --log-level debug --data-dir "${dirs[$name]}" 2>&1 | grep -oE 'First frame drawn [0-9]+' | grep -oE '[0-9]+$' || true)"
    results[$name]="${results[$name]} $ms"
  done
done
for build in "$@"; do
  name="${build%%=*}"
  printf '%s: ' "$name"
  printf '%s\n' ${results[$name]} | sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "no figure"; else printf "median %d ms (%d-%d, %d launches)\n", a[int((NR+1)/2)], a[1], a[NR], NR}'
done
