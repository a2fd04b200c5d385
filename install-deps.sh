#!/usr/bin/env bash
# Installs the Debian packages Quorvel uses that are missing on this machine.
#   ./install-deps.sh        what the app uses (run.sh calls this)
#   ./install-deps.sh test   that, plus what the tests use (test.sh calls this), which includes packaging
#   ./install-deps.sh package  what the app uses, plus what building its packages uses (package.sh calls this)
# As root with apt-get it installs them; otherwise it prints the exact command and goes on,
# because the app still runs without each optional part. Exits non-zero only when an install
# it attempted failed.
set -uo pipefail
cd "$(dirname "$0")"

want_tests=""
want_package=""
[ "${1:-}" = "test" ] && want_tests=1 && want_package=1
[ "${1:-}" = "package" ] && want_package=1

# One line per need: group (app or test), how to tell it is present, the packages that bring it.
# Presence: cmd:NAME (on PATH), pkg:NAME (dpkg says installed), file:PATH (exists).
# Add a line here rather than writing another installer.
needs() {
  cat <<'EOF'
# The window: OpenGL through Mesa (software GL works), sound through ALSA.
app  pkg:libgl1-mesa-dri   libgl1-mesa-dri libglx-mesa0 libegl1
app  pkg:libasound2        libasound2
# Letters the app's font lacks are drawn with DejaVu Sans (Greek, Cyrillic, …) and a small CJK font.
app  file:/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf  fonts-dejavu-core
app  file:/usr/share/fonts/truetype/wqy/wqy-microhei.ttc   fonts-wqy-microhei
# Webcam photos, recording and playing the dance videos.
app  cmd:ffmpeg            ffmpeg
# Automatic framing: the face and eye cascades, and the GTK that OpenCV's native library links.
app  file:/usr/share/opencv4/haarcascades/haarcascade_frontalface_default.xml  opencv-data
app  pkg:libgtk-3-0        libgtk-3-0
# House-ad and policy pages.
app  cmd:chromium          chromium
# Building the packages: the icons drawn from the SVG, stripping, the .deb and its library dependencies;
# checking the menu entry and the AppStream metainfo.
package cmd:rsvg-convert    librsvg2-bin
package cmd:strip           binutils
package cmd:dpkg-shlibdeps  dpkg-dev
package cmd:desktop-file-validate  desktop-file-utils
package cmd:appstreamcli    appstream
# The tests run the window on a virtual display, close it through the window manager's
# request, and measure sound.
test cmd:Xvfb              xvfb xauth
test cmd:xdotool           xdotool
test cmd:sox               sox
# The ad server's tests run on PostgreSQL too, in a throwaway cluster.
test pkg:postgresql        postgresql
# The three-instance test puts Debian's HAProxy in front of the ad servers.
test pkg:haproxy           haproxy
EOF
}

present() {
  local kind=${1%%:*} name=${1#*:}
  case "$kind" in
    cmd) command -v "$name" >/dev/null 2>&1 ;;
    pkg) dpkg-query -W -f='${Status}' "$name" 2>/dev/null | grep -q 'install ok installed' ;;
    file) [ -e "$name" ] ;;
    *) echo "install-deps.sh: unknown check '$1'" >&2; return 1 ;;
  esac
}

missing=()
while read -r group check packages; do
  [ -z "$group" ] || [ "${group:0:1}" = "#" ] && continue
  [ "$group" = "test" ] && [ -z "$want_tests" ] && continue
  [ "$group" = "package" ] && [ -z "$want_package" ] && continue
  present "$check" || missing+=($packages)
done < <(needs)

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is missing: https://learn.microsoft.com/dotnet/core/install/linux" >&2
fi

[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "Missing (install them with your package manager): ${missing[*]}" >&2
  exit 0
fi
if [ "$(id -u)" != "0" ]; then
  echo "Missing: ${missing[*]}" >&2
  echo "Install with: sudo apt-get update && sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
  exit 0
fi

echo "Installing: ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive DEBCONF_NOWARNINGS=yes
# Other installs on the same machine may hold the lock for a while.
lock=(-o DPkg::Lock::Timeout=300)
if apt-get "${lock[@]}" update -qq && \
   apt-get "${lock[@]}" install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; then
  exit 0
fi
echo "apt-get failed installing: ${missing[*]}" >&2
exit 1
