#!/usr/bin/env bash
# Makes the Debian package of MemoryWalk: a self-contained build for linux-x64 (no .NET needed on
# the target) under /usr/lib/memorywalk, the memorywalk command in /usr/bin, the launcher entry,
# the icons and the AppStream description. Usage: tools/make-deb.sh [OUTPUT-FOLDER] (default
# artifacts/); prints the path of the .deb it made.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-artifacts}")
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
[ -n "$version" ] || { echo "No <Version> in Directory.Build.props." >&2; exit 1; }
grep -q "<release version=\"$version\"" tools/package/*.metainfo.xml \
  || { echo "The AppStream description has no <release> for $version: add one to tools/package/." >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
root=$work/root
lib=$root/usr/lib/memorywalk

# Its own build folders, so a package made while the tests run touches none of theirs.
echo "Publishing MemoryWalk $version for linux-x64 ..." >&2
dotnet publish src/MemoryWalk -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true \
  -p:DebugType=None -p:GenerateDocumentationFile=false --artifacts-path "$work/build" -o "$lib" -nologo -v q -clp:ErrorsOnly >&2
# The native libraries of the NuGet packages for other systems are not needed here, nor the
# runtime's LTTng tracing hook, which would pull in liblttng-ust for a tracer nobody runs.
rm -rf "$lib/runtimes" "$lib/libcoreclrtraceptprovider.so"
find "$lib" -type f -exec chmod 644 {} +
find "$lib" -name '*.so' -exec strip --strip-unneeded {} +
chmod 755 "$lib/MemoryWalk" "$lib/createdump"

mkdir -p "$root/usr/bin"
ln -s ../lib/memorywalk/MemoryWalk "$root/usr/bin/memorywalk"
install -D -m 644 tools/package/memorywalk.desktop "$root/usr/share/applications/memorywalk.desktop"
install -D -m 644 tools/package/*.metainfo.xml -t "$root/usr/share/metainfo"
dotnet run --project tools/AppIcon -c Release --artifacts-path "$work/build" -- "$root/usr/share/icons" >&2
install -D -m 644 tools/package/copyright "$root/usr/share/doc/memorywalk/copyright"
install -D -m 644 tools/package/lintian-overrides "$root/usr/share/lintian/overrides/memorywalk"
# A native package's changelog: one entry for this version.
{
  echo "memorywalk ($version) unstable; urgency=medium"
  echo
  echo "  * MemoryWalk $version."
  echo
  echo " -- MemoryWalk developers <memorywalk@example.org>  $(date -R -d "@$(git log -1 --format=%ct 2>/dev/null || date +%s)")"
} | gzip -9n > "$work/changelog.gz"
install -D -m 644 "$work/changelog.gz" "$root/usr/share/doc/memorywalk/changelog.gz"
find "$root" -type d -exec chmod 755 {} +

# What the native libraries link against, as Debian's own tool reads it. What is opened by name
# at run time is named by hand: ICU and OpenSSL (the .NET runtime), and OpenGL and the X11
# libraries of the window (GLFW, inside raylib).
mkdir -p "$work/debian"
printf 'Source: memorywalk\n\nPackage: memorywalk\nArchitecture: amd64\n' > "$work/debian/control"
mapfile -t natives < <(cd "$work" && find root/usr/lib/memorywalk -type f \( -name '*.so' -o -name MemoryWalk \))
shlibs=$(cd "$work" && dpkg-shlibdeps -O --ignore-missing-info "${natives[@]}" 2> >(grep -v 'warning:' >&2) | sed -n 's/^shlibs:Depends=//p')
[ -n "$shlibs" ] || { echo "dpkg-shlibdeps found no dependencies." >&2; exit 1; }

mkdir -p "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<CONTROL
Package: memorywalk
Version: $version
Architecture: amd64
Maintainer: MemoryWalk developers <memorywalk@example.org>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: $shlibs, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64, libgl1, libglx-mesa0, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, fontconfig, fonts-dejavu-core
Recommends: espeak-ng, libgl1-mesa-dri
Suggests: gpsd
Section: education
Priority: optional
Description: walking tour of Lisbon's Black history
 MemoryWalk guides you through 41 sites of Lisbon's Black history, from the
 15th to the 18th century: where enslaved and free Africans lived, worked,
 worshipped, were buried and remembered. Pick a site, walk there with the
 map, read its story or have it read aloud, answer a short quiz and see why a
 memorial there is not yet possible.
 .
 On a desktop a simulated visitor walks the streets, or a GPS receiver through
 gpsd stands in for a phone. The map of the city is built in.
CONTROL

mkdir -p "$out"
deb=$out/memorywalk_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >&2
echo "$deb"
