#!/bin/sh
# Adds Ricochet Run to your desktop's menu, for you alone, pointing at this folder: keep the folder where it is
# (or run this again after moving it). Remove the entry with: ./install-menu-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/ricochet-run.desktop"
  find "$data/icons/hicolor" -name ricochet-run.png -delete 2>/dev/null || true
  echo "Ricochet Run's menu entry is removed."
  exit 0
fi
mkdir -p "$data/applications"
for d in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$d")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$d/ricochet-run.png" "$data/icons/hicolor/$size/apps/ricochet-run.png"
done
sed "s|^Exec=.*|Exec=\"$here/RicochetRun\"|" "$here/ricochet-run.desktop" > "$data/applications/ricochet-run.desktop"
chmod 644 "$data/applications/ricochet-run.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Ricochet Run is in your menu (Games)."
