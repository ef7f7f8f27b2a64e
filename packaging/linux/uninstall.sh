#!/usr/bin/env bash
# Removes what install.sh put under ~/.local, exactly as its manifest lists it: the files it wrote,
# then the folders it made, where they are empty now. The player's preferences, settings and log
# (in ~/.local/share/kestrune, ~/.config/kestrune, ~/.local/state/kestrune) stay.
set -euo pipefail

lib_dir="$HOME/.local/lib/kestrune"
manifest="$lib_dir/install-manifest"

if [ ! -f "$manifest" ]; then
  echo "Kestrune is not installed here (no $manifest)" >&2
  exit 1
fi

files=()
dirs=()
while IFS= read -r line; do
  case "$line" in
    "file "*) files+=("${line#file }") ;;
    "dir "*) dirs+=("${line#dir }") ;;
    "") ;;
    *) echo "skipping a line of the manifest it does not understand: $line" >&2 ;;
  esac
done < "$manifest"

for f in "${files[@]}"; do
  if [ -f "$f" ] || [ -L "$f" ]; then rm -f -- "$f"; fi
done
rm -f -- "$manifest"
# deepest first; a folder that holds something else now is kept
if [ ${#dirs[@]} -gt 0 ]; then
  while IFS= read -r d; do
    rmdir -- "$d" 2>/dev/null || true
  done < <(printf '%s\n' "${dirs[@]}" | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2-)
fi
echo "Kestrune removed (kept: the player's preferences, settings and log)"
