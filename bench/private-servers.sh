# Sourced by the bench scripts: a scratch folder ($work), and on request a private X server
# (start_xvfb sets $display) or a private sound server with a paced null sink (start_pulse; its
# socket is $work/native). Whatever was started is stopped, and the folder removed, at exit.
work=$(mktemp -d)
started=()
stop_started() {
  for pid in "${started[@]}"; do
    kill "$pid" 2> /dev/null
  done
  rm -rf "$work"
}
trap stop_started EXIT

start_xvfb() {
  exec 3> "$work/display"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
  started+=($!)
  for _ in $(seq 100); do
    [ -s "$work/display" ] && break
    sleep 0.05
  done
  display=":$(head -n 1 "$work/display")"
}

start_pulse() {
  HOME="$work" XDG_RUNTIME_DIR="$work" pulseaudio -n --daemonize=no --exit-idle-time=-1 \
    -L "module-null-sink rate=44100" -L "module-native-protocol-unix socket=$work/native auth-anonymous=1" \
    > "$work/pulse.log" 2>&1 &
  started+=($!)
  for _ in $(seq 50); do
    [ -S "$work/native" ] && break
    sleep 0.1
  done
}
