#!/usr/bin/env bash
# Frame-cost benchmark of a scene or game screen in the real window: ./bench/run.sh [TARGET] [SECONDS] [WxH]
# Starts its own Xvfb when there is no display. BENCH_ENGINE_ONLY=1: every frame drawn by the engine (no raw anchors).
# BENCH_GAME=folder: a published game (./publish.sh) instead of the Release build, ReadyToRun as shipped.
set -euo pipefail
cd "$(dirname "$0")/.."
scene="${1:-demo}"; seconds="${2:-10}"; window="${3:-540x960}"
if [ -n "${BENCH_GAME:-}" ]; then
  game=("$BENCH_GAME/DollMakeover")
  [ -x "${game[0]}" ] || { echo "bench: no published game at $BENCH_GAME" >&2; exit 1; }
else
  dotnet build src/DollMakeover -c Release -v q -nologo >/dev/null
  game=(dotnet src/DollMakeover/bin/Release/net10.0/DollMakeover.dll)
fi
. bench/xvfb.sh
data="$(mktemp -d)"
# A fresh data folder would ask the consent question first and the screens would never come up; no ads either.
DOLLMAKEOVER_CONSENT="${DOLLMAKEOVER_CONSENT:-decline}" "${game[@]}" --data-dir "$data" --window "$window" \
  --bench "$scene" "$seconds" ${BENCH_ENGINE_ONLY:+--bench-engine-only} 2>/dev/null | grep '^bench:'
rm -rf "$data"
