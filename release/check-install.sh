#!/usr/bin/env bash
# Checks the Linux release as a player gets it (run as root by .ci/run, after release/build.sh linux-x64):
#   1. installs the .deb with apt, plays song 4 with the installed `rollbeat` as an ordinary user
#      and checks the log file it leaves in the state folder;
#   2. serves content/ with nginx on loopback and plays song 4 (in a window on Xvfb, so the
#      promotion's downloads have real time to arrive), then a rewarded video, through it with
#      --content-url, and checks that nginx served each file;
#   3. removes the package.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

user=${ROLLBEAT_CI_USER:-rollbeat-ci}
deb=$(ls -t artifacts/release/rollbeat_*_amd64.deb 2>/dev/null | head -n 1)
[ -n "$deb" ] || { echo "check-install: no .deb in artifacts/release/ (run release/build.sh linux-x64)"; exit 1; }
[ "$(id -u)" = 0 ] || { echo "check-install: run as root (it installs a package and adds a user)"; exit 1; }

tmp=$(mktemp -d)
nginx_pid=
cleanup() {
  if [ -n "$nginx_pid" ] && kill -0 "$nginx_pid" 2>/dev/null; then
    kill "$nginx_pid" 2>/dev/null || true
    for _ in 1 2 3 4 5 6 7 8 9 10; do kill -0 "$nginx_pid" 2>/dev/null || break; sleep 0.2; done
  fi
  if dpkg -s rollbeat >/dev/null 2>&1; then
    DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq rollbeat >/dev/null 2>&1 || true
  fi
  rm -rf "$tmp"
}
trap cleanup EXIT

fail() {
  echo "check-install: $*"
  exit 1
}

# As the ordinary user, in a clean environment of their own: nothing of root's leaks in.
as_user() {
  runuser -u "$user" -- env -i HOME="$home" PATH=/usr/local/bin:/usr/bin:/bin LANG=C.UTF-8 "$@"
}

# --- 1. the package, installed and played by an ordinary user
echo "check-install: installing $deb"
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq -o DPkg::Lock::Timeout=600 "$root/$deb" >/dev/null
[ "$(command -v rollbeat)" = /usr/bin/rollbeat ] || fail "no rollbeat on PATH after the install"
[ -f /usr/share/applications/rollbeat.desktop ] || fail "no desktop entry"
for size in 16 32 48 256 512; do
  [ -f "/usr/share/icons/hicolor/${size}x${size}/apps/rollbeat.png" ] || fail "no ${size}px icon"
done
[ -f /usr/share/man/man6/rollbeat.6.gz ] || fail "no manual page"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate /usr/share/applications/rollbeat.desktop
fi

id -u "$user" >/dev/null 2>&1 || useradd --create-home --shell /bin/sh "$user"
home=$(getent passwd "$user" | cut -d: -f6)
# Each check starts as a first start: no saves, no cached packs, no logs of an earlier check.
rm -rf "$home/.local/state/Rollbeat" "$home/.local/share/Rollbeat" "$home/ci-nginx"

echo "check-install: rollbeat --version: $(as_user rollbeat --version)"
as_user rollbeat --headless --play 4 --autoplay --quit-after-results > "$tmp/installed.out" 2>&1 || {
  tail -n 30 "$tmp/installed.out"; fail "the installed game did not play song 4"; }
logs=("$home"/.local/state/Rollbeat/rollbeat-*.log)
[ -f "${logs[0]}" ] || fail "no log file in $home/.local/state/Rollbeat/"
log=${logs[0]}
[ "$(stat -c %U "$log")" = "$user" ] || fail "the log file is not the player's"
grep -q 'serving /usr/lib/rollbeat/content' "$log" || { cat "$log"; fail "the embedded server did not serve the installed content"; }
grep -q 'GET /song_4 200' "$log" || { cat "$log"; fail "song 4 was not downloaded from the installed content"; }
grep -q '\[Error\]' "$log" && { cat "$log"; fail "the installed game logged an error"; }
[ -f "$home/.local/share/Rollbeat/progress.db" ] || fail "no saved progress"
echo "check-install: the installed game played song 4 as $user; log $log"

# --- 2. content/ served by nginx on loopback
nginx_bin=$(command -v nginx || echo /usr/sbin/nginx)
[ -x "$nginx_bin" ] || fail "nginx is not installed"
site="$tmp/site"
mkdir -p "$site/logs" "$site/temp"
cp -R content "$site/content"
chown -R "$user" "$site"
chmod 755 "$tmp"

# A free port: one nothing answers on, retried if nginx loses it to someone else meanwhile.
for attempt in 1 2 3 4 5; do
  port=$(( 20000 + (RANDOM % 20000) ))
  (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
  cat > "$site/nginx.conf" <<EOF
worker_processes 1;
pid $site/nginx.pid;
error_log $site/logs/error.log warn;
daemon off;
events { worker_connections 64; }
http {
  access_log $site/logs/access.log;
  client_body_temp_path $site/temp/body;
  proxy_temp_path $site/temp/proxy;
  fastcgi_temp_path $site/temp/fastcgi;
  uwsgi_temp_path $site/temp/uwsgi;
  scgi_temp_path $site/temp/scgi;
  # Packs have no extension: they go as ZIP; no compression on the fly, the game checks lengths.
  types { text/plain txt; application/json json; image/png png; }
  default_type application/zip;
  charset utf-8;
  charset_types text/plain application/json;
  gzip off;
  server {
    listen 127.0.0.1:$port;
    root $site/content;
    location / { try_files \$uri =404; }
  }
}
EOF
  # setpriv and env exec in place: the background job is nginx itself, which the trap can stop.
  setpriv --reuid="$user" --regid="$user" --init-groups env -i HOME="$home" PATH=/usr/bin:/bin \
    "$nginx_bin" -p "$site" -e "$site/logs/error.log" -c "$site/nginx.conf" &
  nginx_pid=$!
  for _ in $(seq 1 50); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    kill -0 "$nginx_pid" 2>/dev/null || break
    sleep 0.1
  done
  kill -0 "$nginx_pid" 2>/dev/null && break
  nginx_pid=
done
[ -n "$nginx_pid" ] || { cat "$site/logs/error.log" 2>/dev/null; fail "nginx did not start"; }
url="http://127.0.0.1:$port/"
echo "check-install: nginx serves content/ on $url"

# Song 4 in a window, in real time: the promotion is fetched beside it.
as_user xvfb-run -a -s "-screen 0 1280x1024x24" rollbeat --play 4 --autoplay --quit-after-results \
  --content-url "$url" --data-dir "$home/ci-nginx" > "$tmp/nginx-play.out" 2>&1 || {
  tail -n 30 "$tmp/nginx-play.out"; fail "song 4 did not play through nginx"; }
grep -q "content from $url" "$tmp/nginx-play.out" || fail "the game did not take --content-url"
# The rewarded video, watched to its end from the menu, paid.
as_user rollbeat --headless --watch-video --content-url "$url" --data-dir "$home/ci-nginx" > "$tmp/nginx-video.out" 2>&1 || {
  tail -n 30 "$tmp/nginx-video.out"; fail "the rewarded video did not play through nginx"; }
grep -q 'watch video: watched to its end' "$tmp/nginx-video.out" || fail "the video was not watched"

access="$site/logs/access.log"
for path in /song_4 /ads/manifest.json /ads/creative_ /adsnewgame/quorl/ad_content.txt /adsnewgame/quorl/ad_icon.png /adsnewgame/quorl/gms_ad_body.png; do
  grep -q "\"GET $path[^ ]* HTTP/1.1\" 200 " "$access" || { cat "$access"; fail "nginx did not serve $path"; }
done
grep -q 'did not arrive' "$tmp/nginx-play.out" && { cat "$tmp/nginx-play.out"; fail "the promotion did not arrive through nginx"; }
echo "check-install: song 4, the promotion and a rewarded video played through nginx"

# --- 3. removed
kill "$nginx_pid"
wait "$nginx_pid" 2>/dev/null || true
nginx_pid=
DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq rollbeat >/dev/null
[ ! -e /usr/bin/rollbeat ] && [ ! -e /usr/lib/rollbeat ] || fail "the package left files behind"
echo "check-install: the package installs, plays, serves its content and removes cleanly"
