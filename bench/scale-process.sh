#!/usr/bin/env bash
# The whole game process on a generated level: level 1 with N shooters (default 302) as the only level of a
# copy of the Release build, played headless by the bot for 1,500 frames with the log on (stderr to a file).
# Prints the wall time of the process and that time divided by its frames. Run from the repository root:
#   bash bench/scale-process.sh [SHOOTERS] [FRAMES]
set -euo pipefail
shooters="${1:-302}"
frames="${2:-1500}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/RicochetRun.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/RicochetRun.Bench -c Release -v quiet -nologo >/dev/null
cp -r src/RicochetRun.Desktop/bin/Release/net10.0 "$work/game"
rm -f "$work/game/Levels/"*.json
if [ "$shooters" = "shipped" ]; then
  cp src/RicochetRun.Game/Levels/level10.json "$work/game/Levels/level01.json"
else
  file="$(dotnet bench/RicochetRun.Bench/bin/Release/net10.0/RicochetRun.Bench.dll stress write "$work/levels" "$shooters")"
  cp "$file" "$work/game/Levels/level01.json"
fi
# Past the level checker's bound on shooters, which the game would otherwise refuse.
export RICOCHET_MAX_SHOOTERS=100000
start=$(date +%s.%N)
dotnet "$work/game/ricochet.dll" --headless --autoplay --frames "$frames" --level 1 --data-dir "$work/data" 2>"$work/stderr.log"
end=$(date +%s.%N)
lines=$(wc -l <"$work/stderr.log")
errors=$(grep -c ' ERROR ' "$work/stderr.log" || true)
awk -v s="$start" -v e="$end" -v f="$frames" -v n="$shooters" -v l="$lines" -v err="$errors" \
  'BEGIN { t = e - s; printf "level 1 with %s shooters: %d frames in %.2f s, %.2f ms a frame (whole process, log on: %d lines, %d errors)\n", n, f, t, t * 1000 / f, l, err }'
