#!/usr/bin/env bash
# The Windows package, played under Wine as a player would (our only way to run the Windows build):
# --version; a headless autoplay of two runs whose save `save show` reads; the window under a
# virtual display, whose capture must show the scene and where a quick click on the ring throws and
# launches. Run after the packages are packed (.ci/package-check.sh).
set -euo pipefail
repo="$(pwd)"
wine=/usr/lib/wine/wine64
[ -x "$wine" ] || { echo "wine: $wine is missing (apt-get install wine64)" >&2; exit 1; }
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
place="$(mktemp -d)"
export WINEPREFIX="$place/prefix" WINEDEBUG=-all
# Wine's helper processes outlive each program, keep its output open and stay on its virtual
# display: outputs go to files, not pipes, and the helpers are ended after each program.
settle() { /usr/lib/wine/wineserver -k 2>/dev/null || true; /usr/lib/wine/wineserver -w 2>/dev/null || true; }
trap 'settle; rm -rf "$place"' EXIT
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' \
    "artifacts/skyshaft-$version-win-x64.zip" "$place"
game="$place/skyshaft-$version-win-x64/skyshaft.exe"
cp .ci/first-tap.txt "$place/"
cd "$place"
# Wine's own sound driver says at length that there is no sound card; the game's own lines stay.
show() { grep -v '^ALSA lib' "$1" || true; }

timeout 180 xvfb-run -a "$wine" "$game" --version >version.txt 2>&1 || { show version.txt >&2; exit 1; }
settle
grep -qE "^$version\+" version.txt || { echo "wine: --version did not print $version" >&2; show version.txt >&2; exit 1; }

timeout 180 "$wine" "$game" --headless --autoplay --runs 2 --seed 3 --data-dir autoplay >autoplay.txt 2>&1 \
    || { show autoplay.txt >&2; exit 1; }
settle
tail -2 autoplay.txt
timeout 120 "$wine" "$game" save show --data-dir autoplay >save.json 2>save.err || { show save.err >&2; exit 1; }
settle
# Two runs climbed: the record holds a best height and money (their upgrades may have been bought).
python3 -c 'import json, sys; r = json.load(open(sys.argv[1])); assert r["maxHeight"] > 0 and "money" in r, r' save.json \
    || { echo "wine: save show did not give the record of the runs" >&2; cat save.json >&2; exit 1; }

timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" "$game" --data-dir window --seed 1 \
    --script first-tap.txt --frames 180 --capture-at "150:$place/first-tap.png" >window.txt 2>&1 || { show window.txt >&2; exit 1; }
settle
python3 "$repo/.ci/check_capture.py" "$place/first-tap.png"

timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" "$repo/.ci/real-input.sh" "$wine" "$game" >input.txt 2>&1 || { show input.txt >&2; exit 1; }
settle
show input.txt | grep '^real input:'
echo "wine: the Windows package plays: headless, its save read back, the window captured and a quick click thrown"
