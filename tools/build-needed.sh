#!/usr/bin/env bash
# Tells whether a build is due: sourced by ./run, which then skips `dotnet build` (seconds, even
# when everything is up to date) unless something it reads changed since the last build.

# memorywalk_build_needed STAMP INPUT...: true when STAMP is missing or any INPUT file or folder
# (folders whole, bin/ and obj/ left out) is newer. A deleted file counts: it changes its folder.
memorywalk_build_needed() {
  local stamp=$1
  shift
  [ -e "$stamp" ] || return 0
  local newer
  newer=$(find "$@" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)
  [ -n "$newer" ]
}
