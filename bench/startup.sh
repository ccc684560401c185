#!/usr/bin/env bash
# Start-up time (process start to first frame drawn) and published folder size of the game next to a bare MonoGame
# DesktopGL window, both published self-contained for linux-x64 and run alternately: ./bench/startup.sh [RUNS]
# STARTUP_GAME names an already published game folder to measure instead of publishing one; PUBLISH_OUT as publish.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
out="${PUBLISH_OUT:-artifacts/publish}"
game="${STARTUP_GAME:-}"
if [ -z "$game" ]; then ./publish.sh linux-x64 >/dev/null; game="$out/linux-x64"; fi
bare="$out-bare/linux-x64"
rm -rf "$bare" bench/BareWindow/obj/*/net10.0/linux-x64/R2R
dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained -o "$bare" -nologo -v quiet >/dev/null
. bench/xvfb.sh
work="$(mktemp -d)"
printf 'frames 5\nquit\n' > "$work/first.txt"
first() { grep -o 'first frame [0-9]* ms' | grep -o '[0-9]*'; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
game_ms=(); bare_ms=()
for i in $(seq "$runs"); do
  game_ms+=("$("$game/DollMakeover" --data-dir "$work/d$i" --window 540x960 --script "$work/first.txt" 2>/dev/null | first)")
  bare_ms+=("$("$bare/BareWindow" 2>/dev/null | first)")
done
echo "startup: game first frame ${game_ms[*]} ms, median $(printf '%s\n' "${game_ms[@]}" | median) ms"
echo "startup: bare first frame ${bare_ms[*]} ms, median $(printf '%s\n' "${bare_ms[@]}" | median) ms"
echo "size: game $(du -sh "$game" | cut -f1) (content $(du -sh "$game/Content" | cut -f1)), bare $(du -sh "$bare" | cut -f1)"
rm -rf "$work"
