#!/usr/bin/env sh
# Adds Lobshot to this user's applications menu (no root needed); --remove takes it away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/lobshot.desktop" "$icons/lobshot.png"
  echo "Lobshot's menu entry removed."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/lobshot.png" "$icons/lobshot.png"
# The entry points at this folder: run this script again if you move the game.
exec_path=$(printf '%s' "$here/Lobshot" | sed 's/[\\"`$]/\\&/g')
sed "s|@EXEC@|\"$exec_path\"|" "$here/lobshot.desktop" >"$apps/lobshot.desktop"
chmod 644 "$apps/lobshot.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Lobshot added to your applications menu ($apps/lobshot.desktop)."
