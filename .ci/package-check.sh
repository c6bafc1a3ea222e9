#!/usr/bin/env bash
# The release packages: packs every system, then plays the Linux one as a player would, unpacked
# outside the checkout and started from another folder with no dotnet anywhere on PATH: headless,
# in the window under a virtual display (its capture must show the scene), and a crash asked for
# with SKYSHAFT_CRASH_AT_FRAME, whose report's script must replay to the same frame.
set -euo pipefail
repo="$(pwd)"
dotnet run --project tools/Skyshaft.Pack --no-build -c Release
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
for rid in win-x64 osx-x64 osx-arm64; do
    test -s "artifacts/skyshaft-$version-$rid.zip" || { echo "package: no archive for $rid" >&2; exit 1; }
done

# The same commit packs the same bytes: a second pack, published anew, must match the first.
sums="$(cd artifacts && sha256sum skyshaft-"$version"-*)"
dotnet run --project tools/Skyshaft.Pack --no-build -c Release >/dev/null
(cd artifacts && sha256sum -c --quiet <<<"$sums") || { echo "package: packing again gave other bytes" >&2; exit 1; }
echo "package: packed twice, byte for byte the same"

# The Windows program says what it is in its Properties: product, description, company, copyright.
python3 .ci/check_version_resource.py "artifacts/skyshaft-$version-win-x64.zip"

place="$(mktemp -d)"
tar -xzf "artifacts/skyshaft-$version-linux-x64.tar.gz" -C "$place"
game="$place/skyshaft-$version-linux-x64/skyshaft"
cp .ci/first-tap.txt "$place/"

# The menu entry from a folder whose name has every character menus and shells treat specially:
# the format's checker passes it, and taking it out again leaves the user's data folder as it was.
odd="$place/odd dir & co | \"q\" 'it' \$HOME 100% \`x\` ü"
cp -r "$place/skyshaft-$version-linux-x64" "$odd"
menus="$place/menus"
XDG_DATA_HOME="$menus" "$odd/install-desktop-entry.sh" >/dev/null
desktop-file-validate "$menus/applications/skyshaft.desktop"
XDG_DATA_HOME="$menus" "$odd/install-desktop-entry.sh" --uninstall >/dev/null
[ -z "$(find "$menus" -mindepth 1 2>/dev/null)" ] || { echo "package: uninstalling the menu entry left $(find "$menus" -mindepth 1)" >&2; exit 1; }
rm -rf "$odd"
echo "package: the menu entry goes in and out from a folder named $(basename "$odd")"

# Every program of the system except dotnet.
bin="$(mktemp -d)"
for dir in /usr/local/bin /usr/bin /bin; do
    for f in "$dir"/*; do
        name="$(basename "$f")"
        [ "$name" = dotnet ] || [ -e "$bin/$name" ] || ln -s "$f" "$bin/$name"
    done
done
elsewhere="$(mktemp -d)"
cd "$elsewhere"
run() { env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$bin" "$@"; }
if run sh -c 'command -v dotnet' >/dev/null; then echo "package: dotnet is still on PATH" >&2; exit 1; fi

run "$game" --version
run "$game" --headless --seed 1 --frames 600 --data-dir "$place/headless" --trace "$place/headless.jsonl"
tail -1 "$place/headless.jsonl" | grep -q '^{"frame":600,' || { echo "package: the headless run did not reach frame 600" >&2; exit 1; }

shot="$place/first-tap.png"
run timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --data-dir "$place/window" --seed 1 \
    --script "$place/first-tap.txt" --frames 180 --capture-at "150:$shot"
python3 "$repo/.ci/check_capture.py" "$shot"

# A window library that will not load: one line naming it and the minimum system the packer
# stated, and a crash report, in place of the runtime's stack trace.
# (xvfb-run's own notes about its cleanup are not the game's lines.)
broken="$place/broken"
cp -r "$place/skyshaft-$version-linux-x64" "$broken"
rm "$broken/libSDL3.so"
run timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$broken/skyshaft" --data-dir "$place/broken-data" --frames 30 \
    2>"$place/broken.err" || true
grep -qE "^skyshaft: error: SDL3 could not be loaded \(.+\); Skyshaft needs 64-bit Linux with glibc [0-9.]+ or newer .*; a report is in " "$place/broken.err" && \
    [ "$(grep -v "^xvfb-run: " "$place/broken.err" | grep -c .)" = 1 ] && ls "$place"/broken-data/crash-*Z.txt >/dev/null || \
    { echo "package: a missing window library was not said in one line with a report" >&2; cat "$place/broken.err" >&2; exit 1; }
rm -rf "$broken"
echo "package: a missing window library is said in one line: $(cut -c1-90 "$place/broken.err")..."

# A crash in the window at frame 120: a report and a script in the data folder, exit 1.
# The game's own exit status is kept apart from xvfb-run's, which also fails when its clean-up does.
SKYSHAFT_CRASH_AT_FRAME=120 run timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" sh -c '"$@"; echo $? >"$0"' \
    "$place/crash.status" "$game" --data-dir "$place/crash" \
    --seed 5 --script "$place/first-tap.txt" --frames 300 2>"$place/crash.err" || true
status="$(cat "$place/crash.status" 2>/dev/null || echo none)"
[ "$status" = 1 ] || { echo "package: the crashed run exited $status, not 1" >&2; cat "$place/crash.err" >&2; exit 1; }
grep -q '^Skyshaft stopped: .*; a report is in ' "$place/crash.err" || { echo "package: no crash line on stderr" >&2; cat "$place/crash.err" >&2; exit 1; }
report="$(ls "$place"/crash/crash-*Z.txt)"
script="${report%.txt}.script.txt"
grep -q '^frame: 120$' "$report" && test -s "$script" || { echo "package: the report $report lacks the frame or its script" >&2; exit 1; }

# Its replay, as the report gives it, stops at the same frame with the same exception.
status=0
(cd "$place/crash" && SKYSHAFT_CRASH_AT_FRAME=120 run "$game" --headless --seed 5 --script "$(basename "$script")" \
    --data-dir "$place/replay") 2>"$place/replay.err" || status=$?
[ "$status" = 1 ] || { echo "package: the replay exited $status, not 1" >&2; cat "$place/replay.err" >&2; exit 1; }
again="$(ls "$place"/replay/crash-*Z.txt)"
grep -q '^frame: 120$' "$again" && [ "$(head -1 "$report")" = "$(head -1 "$again")" ] || \
    { echo "package: the replay stopped otherwise: $(head -1 "$again")" >&2; exit 1; }
echo "package: the Linux package plays without dotnet, and its crash report replays to frame 120"
