#!/bin/sh
# Takes the README's screenshots with the game's own --screenshot, under Xvfb. Run from anywhere:
#   docs/screenshots/take.sh
set -eu
cd "$(dirname "$0")/../.."
out=docs/screenshots
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet build src/RicochetRun.Desktop -v q -nologo >/dev/null
game() { dotnet run --no-build --project src/RicochetRun.Desktop -- "$@"; }
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/RicochetRun.Desktop -- "$@"; }

# Level 3 as the bot plays it, from a first launch.
for pair in start:140 fight:420 reflection:450 houses:1140; do
  rm -rf "$tmp/fresh"
  shot --data-dir "$tmp/fresh" --autoplay --level 3 --screenshot "$out/${pair%%:*}.png" --at-frame "${pair##*:}"
done

# A player with coins: the bot wins levels 8 to 12 headless first.
game --headless --autoplay --level 8 --frames 9000 --data-dir "$tmp/rich" >/dev/null 2>&1
copy() { rm -rf "$tmp/run"; cp -r "$tmp/rich" "$tmp/run"; }

# A hand-written replay (one line a frame) that clicks at logical points: presses FILE FRAMES FRAME:X:Y ...
presses() {
  file=$1; frames=$2; shift 2
  {
    echo '{"format":"ricochet-input","version":1,"seed":0}'
    i=1
    while [ $i -le "$frames" ]; do
      line="{\"frame\":$i}"
      for p in "$@"; do
        f=${p%%:*}; rest=${p#*:}; x=${rest%%:*}; y=${rest#*:}
        [ $i -eq "$f" ] && line="{\"frame\":$i,\"pressed\":true,\"held\":true,\"x\":$x,\"y\":$y}"
        [ $i -eq $((f + 1)) ] && line="{\"frame\":$i,\"released\":true,\"x\":$x,\"y\":$y}"
      done
      echo "$line"
      i=$((i + 1))
    done
  } > "$file"
}

# The store: STORE pressed, then Scout bought, in a hand-written replay (one line a frame).
{
  echo '{"format":"ricochet-input","version":1,"seed":0}'
  i=1
  while [ $i -le 230 ]; do
    case $i in
      150) echo "{\"frame\":$i,\"pressed\":true,\"held\":true,\"x\":459,\"y\":919}" ;;
      151) echo "{\"frame\":$i,\"released\":true,\"x\":459,\"y\":919}" ;;
      180) echo "{\"frame\":$i,\"pressed\":true,\"held\":true,\"x\":330,\"y\":456}" ;;
      181) echo "{\"frame\":$i,\"released\":true,\"x\":330,\"y\":456}" ;;
      *) echo "{\"frame\":$i}" ;;
    esac
    i=$((i + 1))
  done
} > "$tmp/store.jsonl"
copy; shot --data-dir "$tmp/run" --replay "$tmp/store.jsonl" --screenshot "$out/store.png" --at-frame 220
copy; shot --data-dir "$tmp/run" --press 459,745,150,151 --screenshot "$out/settings.png" --at-frame 200
# The settings' two pages: SETTINGS, then DISPLAY or CONTROLS at the foot of the panel.
presses "$tmp/display.jsonl" 240 150:459:745 190:122:182
copy; shot --data-dir "$tmp/run" --replay "$tmp/display.jsonl" --screenshot "$out/display.png" --at-frame 230
presses "$tmp/controls.jsonl" 240 150:459:745 190:270:182
copy; shot --data-dir "$tmp/run" --replay "$tmp/controls.jsonl" --screenshot "$out/controls.png" --at-frame 230
# The fight at a UI scale of 150 %.
rm -rf "$tmp/large"; mkdir -p "$tmp/large"; echo '{"UiScale": 150}' > "$tmp/large/preferences.json"
shot --data-dir "$tmp/large" --autoplay --level 3 --screenshot "$out/ui-150.png" --at-frame 420
# Paused in the middle of a fight.
copy; shot --data-dir "$tmp/run" --autoplay --level 3 --press-key Escape,420 --screenshot "$out/pause.png" --at-frame 470
# The win panel while the score and the coins count up.
copy; shot --data-dir "$tmp/run" --autoplay --level 3 --screenshot "$out/win-panel.png" --at-frame 1300
