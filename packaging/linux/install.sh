#!/usr/bin/env bash
# Installs Kestrune for this user under ~/.local: the self-contained linux-x64 build, the icon, the
# desktop entry and the AppStream metadata, plus a "kestrune" command in ~/.local/bin.
#
#   packaging/linux/install.sh             publish the build from this checkout, then install it
#   packaging/linux/install.sh --from DIR  install a build folder made before (it holds Kestrune)
#
# Every file and folder it makes is listed in a manifest; uninstall.sh (also installed beside the
# game) removes exactly those. The player's preferences, settings and log are never touched.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
app_id=com.kestrune.game
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
lib_dir="$HOME/.local/lib/kestrune"
bin_dir="$HOME/.local/bin"
manifest="$lib_dir/install-manifest"

from=""
while [ $# -gt 0 ]; do
  case "$1" in
    --from)
      [ $# -ge 2 ] || { echo "--from needs a folder" >&2; exit 2; }
      from="$2"; shift 2 ;;
    -h|--help) sed -n '2,9s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) echo "unknown option '$1'; try --help" >&2; exit 2 ;;
  esac
done

if [ -z "$from" ]; then
  repo="$(cd "$here/../.." && pwd)"
  command -v dotnet >/dev/null 2>&1 || { echo "no dotnet to build with: install the .NET SDK, or give --from DIR" >&2; exit 1; }
  dotnet publish "$repo/src/Kestrune" -p:PublishProfile=linux-x64
  from="$repo/publish/linux-x64"
fi
from="$(cd "$from" && pwd)"
[ -x "$from/Kestrune" ] || { echo "no Kestrune executable in $from" >&2; exit 1; }

# the desktop entry quotes the path; these characters would need escapes it can't carry safely
case "$lib_dir" in
  *[\"\`\$\\%]*|*$'\n'*) echo "the install folder $lib_dir holds characters a desktop entry can't name" >&2; exit 1 ;;
esac

# a reinstall replaces the earlier one; a folder we did not make is left alone
if [ -f "$manifest" ]; then
  bash "$here/uninstall.sh"
elif [ -e "$lib_dir" ]; then
  echo "$lib_dir exists but was not made by this script; move it away first" >&2
  exit 1
fi

version="$("$from/Kestrune" --version | awk '{print $2}')"
[ -n "$version" ] || { echo "$from/Kestrune did not tell its version" >&2; exit 1; }
built="$(date -u -r "$from/Kestrune" +%Y-%m-%d)"

icon="$data_home/icons/hicolor/256x256/apps/$app_id.png"
entry="$data_home/applications/$app_id.desktop"
metainfo="$data_home/metainfo/$app_id.metainfo.xml"
command_link="$bin_dir/kestrune"
# files of the same name that we did not put there stay, and so nothing is installed
for target in "$icon" "$entry" "$metainfo" "$command_link"; do
  if [ -e "$target" ] || [ -L "$target" ]; then echo "$target already exists; not replacing it" >&2; exit 1; fi
done

made=()
# the manifest is written however the install ends, so uninstall.sh can clear even half an install
write_manifest() { if [ -d "$lib_dir" ]; then printf '%s\n' "${made[@]}" > "$manifest"; fi; }
trap write_manifest EXIT
# makes a folder and its missing parents, noting each one that did not exist before
make_dir() {
  local dir="$1" missing=()
  while [ ! -d "$dir" ]; do missing=("$dir" "${missing[@]}"); dir="$(dirname "$dir")"; done
  for dir in "${missing[@]}"; do mkdir "$dir"; made+=("dir $dir"); done
}
# notes a file before it is written, in this shell (a pipeline's end runs in a shell of its own)
will_write() { make_dir "$(dirname "$1")"; made+=("file $1"); }

make_dir "$lib_dir"
cp -R "$from/." "$lib_dir/"
while IFS= read -r f; do made+=("file $f"); done < <(find "$lib_dir" -mindepth 1 \( -type f -o -type l \) ! -path "$manifest" | sort)
while IFS= read -r d; do made+=("dir $d"); done < <(find "$lib_dir" -mindepth 1 -type d | sort)
will_write "$lib_dir/uninstall.sh"
cp "$here/uninstall.sh" "$lib_dir/uninstall.sh"
chmod +x "$lib_dir/uninstall.sh"

make_dir "$bin_dir"
made+=("file $command_link")
ln -s "$lib_dir/Kestrune" "$command_link"

will_write "$icon"
cp "$here/../kestrune.png" "$icon"
# the entry starts this build by its full path, so ~/.local/bin need not be on PATH
will_write "$entry"
sed -e "s|^Exec=.*|Exec=\"$lib_dir/Kestrune\"|" -e "/^Exec=/a TryExec=$lib_dir/Kestrune" "$here/$app_id.desktop" > "$entry"
# the release is the build's own version, so the version is still written in one place only
will_write "$metainfo"
sed -e "s|^</component>|  <releases>\n    <release version=\"$version\" date=\"$built\" />\n  </releases>\n</component>|" \
  "$here/$app_id.metainfo.xml" > "$metainfo"

echo "Kestrune $version installed in $lib_dir"
echo "  menu entry: $entry"
echo "  command:    $command_link"
echo "  remove it:  $lib_dir/uninstall.sh"
