#!/bin/sh
# The screens' scripted runs, one after another, from a clean data folder: the first launch, a second start in
# Spanish on the same folder, and a lobby with three more dolls unlocked. Usage (from the repository root, with a
# display, e.g. Xvfb :99 and DISPLAY=:99):  sh tests/EndToEnd.Tests/scripts/screens_demo.sh /tmp/screens
set -e
out=${1:-/tmp/screens}
here=$(dirname "$0")
game="dotnet src/DollMakeover/bin/Release/net10.0/DollMakeover.dll"
# The consent question is answered up front, as in the tests.
export DOLLMAKEOVER_CONSENT="${DOLLMAKEOVER_CONSENT:-allow}"
dotnet build src/DollMakeover -c Release -v q -nologo
rm -rf "$out" && mkdir -p "$out/first" "$out/unlocked"

$game --data-dir "$out/first" --script "$here/screens_first_run.txt"

# Second start: the same folder with the language switched to Spanish.
cp -r "$out/first" "$out/second"
sed -i 's/"languageId": [0-9]*/"languageId": 1/' "$out/second/prefs.json"
$game --data-dir "$out/second" --script "$here/screens_second_run.txt"

# A lobby whose player has unlocked three dolls after the first (and has seen the daily offer).
cat > "$out/unlocked/prefs.json" <<'JSON'
{"version":1,"ints":{"dollUnlocked":3,"curenDoll":0,"isClearData":0,"is_show_daily":1,"languageId":0},"floats":{},"strings":{"versionCode":"1.0.0"}}
JSON
$game --data-dir "$out/unlocked" --script "$here/screens_unlocked.txt"
echo "screenshots in $out/first, $out/second and $out/unlocked"
