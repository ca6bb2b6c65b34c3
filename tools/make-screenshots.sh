#!/usr/bin/env bash
# Remakes the README's screenshot tour in docs/ from the app itself, so the pictures follow the app:
# each is a scripted run (--screen N --frames N --screenshot FILE) on a virtual screen. The map and
# a site's story need a site picked, so for those the keyboard picks one (xdotool), as a visitor
# would. Kept settings of earlier runs play no part.
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/ensure-packages.sh
memorywalk_ensure_packages xvfb xauth xdotool

./run --help >/dev/null   # builds the app if anything changed
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_CONFIG_HOME=$scratch/config XDG_STATE_HOME=$scratch/state
app=(dotnet src/MemoryWalk/bin/Release/ready/MemoryWalk.dll --seed 1 --data-dir "$scratch/data")
screen=(-a -s "-screen 0 1920x1920x24")
mkdir -p docs

# One run on a virtual screen: the pointer moved out of the way, then the keys given, as xdotool
# names them ("+shift" holds a key, "-shift" lets it go, a number waits that many seconds); the
# run's last frame is the picture, so each runs past the keys (60 frames a second).
shot() {
  local name=$1 keys=$2; shift 2
  echo "docs/$name.png" >&2
  xvfb-run "${screen[@]}" bash -c '
    keys=$1; shift
    "$@" >/dev/null & app=$!
    until window=$(xdotool search --name "^MemoryWalk$" 2>/dev/null | head -1) && [ -n "$window" ]; do sleep 0.2; done
    # Until the pointer moves the window takes it for its middle: put it in a corner where nothing is.
    sleep 3
    xdotool mousemove --window "$window" 2 950
    xdotool windowfocus --sync "$window"
    for k in $keys; do
      case $k in
        [0-9]*) sleep "$k" ;;
        +*) xdotool keydown "${k#+}" ;;
        -*) xdotool keyup "${k#-}" ;;
        # Held a moment: the window reads the keys once a frame.
        *) xdotool keydown "$k"; sleep 0.1; xdotool keyup "$k"; sleep 0.2 ;;
      esac
    done
    wait "$app"' _ "$keys" "${app[@]}" "$@" --screenshot "docs/$name.png"
}

# From the list, Tab past the top menu to the first site and Down to the Mosteiro de S. Domingos;
# Enter opens its map, and Shift+T runs the simulated visitor there, which opens its story.
pick="Tab Tab Tab Tab Down Down Down Down Return"
shot title "" --screen 0 --frames 300
shot list "" --screen 3 --frames 300
shot map "$pick" --screen 3 --grant-location --frames 600
shot story "$pick 3 +shift t 25 -shift" --screen 3 --grant-location --frames 2400
shot quiz "" --screen 6 --frames 300
shot not-possible "" --screen 7 --frames 240
# N makes the next site the raster map's target.
shot raster "n" --scene raster --grant-location --frames 420
# The tour's map from a vector package of the streets around the Rossio, made as the tests make theirs.
memorywalk_ensure_packages osmium-tool tilemaker
osmium cat --overwrite tests/MemoryWalk.TestSupport/streets/rossio.osm -o "$scratch/rossio.osm.pbf"
(cd "$scratch" && tilemaker --input rossio.osm.pbf --output rossio.mbtiles \
  --config /usr/share/doc/tilemaker/examples/config-openmaptiles.json \
  --process /usr/share/doc/tilemaker/examples/process-openmaptiles.lua >/dev/null)
shot offline-streets "$pick" --tiles "$scratch/rossio.mbtiles" --screen 3 --grant-location --frames 600
