#!/usr/bin/env bash
# Frame-cost benchmark of a scene or game screen in the real window: ./bench/run.sh [TARGET] [SECONDS] [WxH]
# Starts its own Xvfb when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
scene="${1:-demo}"; seconds="${2:-10}"; window="${3:-540x960}"
dotnet build src/DollMakeover -c Release -v q -nologo >/dev/null
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 199); do [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
  Xvfb "$display" -screen 0 1280x1280x24 -nolisten tcp >/dev/null 2>&1 & xvfb_pid=$!
  trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  export DISPLAY="$display"
fi
data="$(mktemp -d)"
dotnet src/DollMakeover/bin/Release/net10.0/DollMakeover.dll --data-dir "$data" --window "$window" \
  --bench "$scene" "$seconds" 2>/dev/null | grep '^bench:'
rm -rf "$data"
