#!/usr/bin/env bash
# Builds the installable app from this clone:
#   dist/quorvel_<version>_amd64.deb          installs under /opt/quorvel, with /usr/bin/quorvel, the menu entry,
#                                             icons, AppStream metainfo and the man page
#   dist/quorvel-<version>-linux-x64.tar.gz   the same app as one folder (run quorvel-<version>/quorvel),
#                                             the desktop files under its share/
# The version is the git tag at HEAD (v1.2.3 gives 1.2.3), else the nearest tag or 0.0 with the number of
# commits and the commit. It first installs what the build needs (./install-deps.sh package).
#   ./package.sh             both
#   ./package.sh --tar-only  only the tarball (the package test)
set -euo pipefail
cd "$(dirname "$0")"
repo=$(pwd)

tar_only=""
[ "${1:-}" = "--tar-only" ] && tar_only=1

./install-deps.sh package || exit 1
for tool in dotnet rsvg-convert gzip strip $([ -z "$tar_only" ] && echo dpkg-deb dpkg-shlibdeps); do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: $tool is missing (./install-deps.sh package installs it as root)" >&2; exit 1; }
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# --- the version --------------------------------------------------------------------------------------
sha=$(git rev-parse --short=8 HEAD 2>/dev/null || echo unknown)
if tag=$(git describe --tags --abbrev=0 --match 'v[0-9]*' 2>/dev/null); then
  base=${tag#v}; base=${base//-/\~}
  ahead=$(git rev-list --count "$tag"..HEAD)
  if [ "$ahead" = 0 ]; then version=$base; else version="$base+$ahead.g$sha"; fi
else
  version="0.0.$(git rev-list --count HEAD 2>/dev/null || echo 0)+g$sha"
fi
# .NET's assembly version takes only the leading numbers; --version prints the whole string.
numeric=$(grep -oE '^[0-9]+(\.[0-9]+){0,3}' <<<"$version")
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
echo "Packaging Quorvel $version"

build="$repo/build/package"
rm -rf "$build"
# The staging trees are some 1 GB: gone when the script ends, whichever way.
trap 'rm -rf "$build"' EXIT
mkdir -p "$build" "$repo/dist"

# --- the app ------------------------------------------------------------------------------------------
# Self-contained for linux-x64 only. Not trimmed: the trimmer flags JSON, ASP.NET Core and Dapper code
# that reaches types by reflection, so a trimmed build could fail at run time where the tests don't look.
app="$build/app"
dotnet publish src/Quorvel.App/Quorvel.App.csproj -c Release -r linux-x64 --self-contained \
  --artifacts-path "$build/artifacts" -o "$app" \
  -p:Version="$numeric" -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
  -p:DebugType=none -warnaserror -nologo -v quiet -clp:ErrorsOnly
# The runtime's LTTng tracing hook needs liblttng, which desktops lack; the runtime runs without it.
rm -f "$app/libcoreclrtraceptprovider.so"
# The embedded server's own launcher; the app loads the server as a library.
rm -f "$app/Quorvel.AdServer"
find "$app" -name '*.so' -type f -exec strip --strip-unneeded {} +
# Some packages ship their files as rwxr--r--: programs 755, everything else 644.
find "$app" -type d -exec chmod 755 {} +
find "$app" -type f -exec chmod 644 {} +
chmod 755 "$app/Quorvel" "$app/createdump"

# --- the desktop files --------------------------------------------------------------------------------
share="$build/share"
mkdir -p "$share/applications" "$share/metainfo" "$share/man/man1" "$share/icons/hicolor/scalable/apps"
install -m 644 packaging/com.plenth.quorvel.desktop "$share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" packaging/com.plenth.quorvel.metainfo.xml.in \
  >"$share/metainfo/com.plenth.quorvel.metainfo.xml"
install -m 644 packaging/com.plenth.quorvel.svg "$share/icons/hicolor/scalable/apps/"
for px in 16 24 32 48 64 128 256 512; do
  mkdir -p "$share/icons/hicolor/${px}x${px}/apps"
  rsvg-convert -w "$px" -h "$px" packaging/com.plenth.quorvel.svg -o "$share/icons/hicolor/${px}x${px}/apps/com.plenth.quorvel.png"
done

# The man page's options are the README's options table.
options=$(awk '
  /^## Options/ { on = 1; next }
  on && /^## / { exit }
  on && /^\| `/ {
    n = split($0, cell, "|")
    name = cell[2]; text = cell[3]
    for (i = 4; i < n; i++) text = text "|" cell[i]
    gsub(/^ +| +$/, "", name); gsub(/^ +| +$/, "", text)
    gsub(/\\/, "\\\\", name); gsub(/\\/, "\\\\", text)
    gsub(/-/, "\\-", name)
    gsub(/`/, "", name)
    # Code in the text is bold, the rest as written.
    out = ""; bold = 0
    while ((i = index(text, "`")) > 0) { out = out substr(text, 1, i - 1) (bold ? "\\fR" : "\\fB"); bold = !bold; text = substr(text, i + 1) }
    text = out text
    if (substr(text, 1, 1) == ".") text = "\\&" text
    print ".TP"; print ".B " name; print text
  }' README.md)
[ -n "$options" ] || { echo "package.sh: no options table found in README.md" >&2; exit 1; }
# Through the environment: awk -v would read the roff escapes as its own.
OPTIONS="$options" awk -v version="$version" -v date="$date" \
  '{ gsub(/@VERSION@/, version); gsub(/@DATE@/, date); if ($0 == "@OPTIONS@") print ENVIRON["OPTIONS"]; else print }' \
  packaging/quorvel.1.in | gzip -9n >"$share/man/man1/quorvel.1.gz"

# --- the tarball: one folder that runs from wherever it is unpacked ------------------------------------
tarname="quorvel-$version-linux-x64"
tardir="$build/tar/quorvel-$version"
mkdir -p "$tardir"
cp -a "$app/." "$tardir/"
ln -s Quorvel "$tardir/quorvel"
cp -a "$share" "$tardir/share"
tar -C "$build/tar" --owner=0 --group=0 --numeric-owner --sort=name --mtime="$date 00:00Z" \
  -czf "dist/$tarname.tar.gz" "quorvel-$version"
echo "dist/$tarname.tar.gz ($(du -h "dist/$tarname.tar.gz" | cut -f1))"
[ -n "$tar_only" ] && exit 0

# --- the Debian package -------------------------------------------------------------------------------
root="$build/deb"
mkdir -p "$root/opt/quorvel" "$root/usr/bin" "$root/usr/share/doc/quorvel" "$root/DEBIAN"
cp -a "$app/." "$root/opt/quorvel/"
ln -s /opt/quorvel/Quorvel "$root/usr/bin/quorvel"
cp -a "$share/." "$root/usr/share/"
cat >"$root/usr/share/doc/quorvel/copyright" <<'EOF'
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Quorvel

Files: *
Copyright: Plenth
License: proprietary

Files: opt/quorvel/assets/fonts/*
License: OFL-1.1
 The Quicksand fonts; see /opt/quorvel/assets/fonts/LICENSE-Quicksand.txt.
EOF

# The libraries the native parts link, as Debian names them on this system (dpkg-shlibdeps).
shlib="$build/shlibdeps"
mkdir -p "$shlib/debian"
printf 'Source: quorvel\n\nPackage: quorvel\nArchitecture: amd64\n' >"$shlib/debian/control"
mapfile -t natives < <(find "$root/opt/quorvel" -maxdepth 1 -type f \( -name '*.so' -o -name Quorvel -o -name createdump \))
linked=$(cd "$shlib" && dpkg-shlibdeps -O --warnings=0 "${natives[@]/#/-e}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
[ -n "$linked" ] || { echo "package.sh: dpkg-shlibdeps found no libraries" >&2; exit 1; }
# Loaded at run time rather than linked: ICU and OpenSSL (the runtime), GL, X11 and ALSA (the window).
# The runtime takes whichever ICU version is installed.
loaded="libicu76 | libicu74 | libicu72, libssl3 | libssl3t64, libgl1, libegl1, libgl1-mesa-dri, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2 | libasound2t64"
linked=$(sed -E 's/(^|, )libx11-6(, |$)/\1/; s/, $//' <<<"$linked")
used="ffmpeg, chromium, opencv-data, fonts-dejavu-core"
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<EOF
Package: quorvel
Version: $version
Architecture: amd64
Maintainer: Plenth <apps@plenth.com>
Installed-Size: $size
Depends: $linked, $loaded, $used
Recommends: zenity | kdialog, xdg-utils, fonts-noto-cjk | fonts-wqy-microhei
Section: games
Priority: optional
Description: your face on dancing 3D characters
 Quorvel puts your face on dancing 3D characters: pick one or two dancers,
 load a photo, line the face up with the mask and pick one of ten country
 dances, each with its own stage and music. The dance records itself as an
 MP4 video you can watch, share or save.
EOF
deb="dist/quorvel_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz -b "$root" "$deb" >/dev/null
echo "$deb ($(du -h "$deb" | cut -f1))"
