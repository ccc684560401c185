# Sourced by the bench scripts: starts an Xvfb of their own when there is no display, and stops it on exit.
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  # A lock whose server is gone is no obstacle: Xvfb takes it over.
  display=""
  for n in $(seq 90 199); do
    lock="/tmp/.X$n-lock"
    if [ ! -e "$lock" ] || ! kill -0 "$(tr -d ' ' 2>/dev/null < "$lock")" 2>/dev/null; then display=":$n"; break; fi
  done
  [ -n "$display" ] || { echo "xvfb: no free display between :90 and :199" >&2; exit 1; }
  Xvfb "$display" -screen 0 1280x1280x24 -nolisten tcp >/dev/null 2>&1 & xvfb_pid=$!
  trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
  # Ready once the lock names our server (a stale socket file may already be there).
  for _ in $(seq 50); do [ "$(tr -d ' ' 2>/dev/null < "/tmp/.X${display#:}-lock")" = "$xvfb_pid" ] && break; sleep 0.1; done
  export DISPLAY="$display"
fi
