#!/usr/bin/env bash
# Installs the Debian/Ubuntu packages MemoryWalk needs, once: only what is missing, and only
# when we may (root, or sudo without a password). Sourced by ./run and ./test.

memorywalk_missing_packages() {
  local missing=() p installed
  # One query for all of them: a process each would cost every start tens of milliseconds.
  installed=$'\n'$(dpkg-query -W -f='${Package} ${Status}\n' "$@" 2>/dev/null | sed -n 's/ install ok installed$//p')$'\n'
  for p in "$@"; do
    [[ $installed == *$'\n'"$p"$'\n'* ]] || missing+=("$p")
  done
  echo "${missing[@]:-}"
}

memorywalk_ensure_packages() {
  command -v dpkg-query >/dev/null 2>&1 || return 0
  local missing
  missing=$(memorywalk_missing_packages "$@")
  [ -z "$missing" ] && return 0
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"; else
      echo "MemoryWalk needs these packages: $missing (install them with apt-get)." >&2
      return 0
    fi
  fi
  echo "Installing $missing ..." >&2
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq >/dev/null 2>&1 || true
  # shellcheck disable=SC2086
  $sudo apt-get install -y -qq --no-install-recommends $missing >/dev/null 2>&1 \
    || echo "Could not install all of: $missing" >&2
}

memorywalk_ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 && return 0
  memorywalk_ensure_packages dotnet-sdk-10.0
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "MemoryWalk needs the .NET 10 SDK (package dotnet-sdk-10.0, or https://dot.net)." >&2
  exit 1
}

# Runtime needs: OpenGL for the window, a TrueType font; xvfb for running without a display;
# espeak-ng for reading the texts aloud.
MEMORYWALK_RUNTIME_PACKAGES=(libgl1 libglx-mesa0 fonts-dejavu-core fontconfig xvfb xauth espeak-ng)

# Making and checking the Debian package and its desktop files (./test).
MEMORYWALK_PACKAGING_PACKAGES=(dpkg-dev lintian appstream desktop-file-utils)
