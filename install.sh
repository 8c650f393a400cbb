#!/usr/bin/env bash
# Installs Smile Clinic for the current user, the way desktops find games: the published build
# in ~/.local/lib/smile-clinic, a `smile-clinic` command in ~/.local/bin, the menu entry and the
# icons under $XDG_DATA_HOME (default ~/.local/share). `./install.sh --uninstall` removes all of
# that again; the player's settings and caches in $XDG_DATA_HOME/smile-clinic are left alone.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
app="$HOME/.local/lib/smile-clinic"
bin="$HOME/.local/bin/smile-clinic"
entry="$data/applications/smile-clinic.desktop"
sizes=(48 64 128 256 512)

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app"
  rm -f "$bin" "$entry"
  for s in "${sizes[@]}"; do rm -f "$data/icons/hicolor/${s}x${s}/apps/smile-clinic.png"; done
  refresh
  echo "Smile Clinic removed (settings kept in $data/smile-clinic)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

"$root/smile-clinic" --build
rm -rf "$app.new"
mkdir -p "$(dirname "$app")"
cp -r "$root/build/publish" "$app.new"
rm -rf "$app"
mv "$app.new" "$app"

mkdir -p "$(dirname "$bin")"
ln -sf "$app/SmileClinic" "$bin"

mkdir -p "$(dirname "$entry")"
sed "s|@EXEC@|$app/SmileClinic|g" "$root/packaging/smile-clinic.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
for s in "${sizes[@]}"; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$app/icons/hicolor/${s}x${s}/apps/smile-clinic.png" "$data/icons/hicolor/${s}x${s}/apps/smile-clinic.png"
done
refresh
echo "Smile Clinic installed: $entry (run it from the menu, or $bin)."
