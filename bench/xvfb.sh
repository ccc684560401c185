# Sourced by the bench scripts: starts an Xvfb of their own when there is no display, and stops it on exit.
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 90 199); do [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
  Xvfb "$display" -screen 0 1280x1280x24 -nolisten tcp >/dev/null 2>&1 & xvfb_pid=$!
  trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"' EXIT
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  export DISPLAY="$display"
fi
