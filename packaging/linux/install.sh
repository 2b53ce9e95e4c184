#!/bin/sh
# Adds Starhelm to the desktop's menu for this user: the game stays where it was unpacked.
set -eu
if [ "${1:-}" != "--user" ]; then
    echo "Usage: ./install.sh --user    (adds Starhelm to your applications menu; nothing needs root)" >&2
    exit 2
fi
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
id=io.github.starhelm.Starhelm
mkdir -p "$share/applications" "$share/metainfo"
for size in 16 32 48 64 128 256 512; do
    mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/$size.png" "$share/icons/hicolor/${size}x${size}/apps/$id.png"
done
mkdir -p "$share/icons/hicolor/scalable/apps"
cp "$here/icons/Starhelm.svg" "$share/icons/hicolor/scalable/apps/$id.svg"
cp "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml"
# A desktop entry's Exec quotes the path in double quotes, escapes ", `, $ and \ inside it with a backslash
# (itself doubled, as every backslash of the file is) and doubles %.
exec_path=$(printf '%s' "$here/Starhelm.Desktop" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
grep -v '^Exec=' "$here/$id.desktop" > "$share/applications/$id.desktop"
printf 'Exec="%s"\n' "$exec_path" >> "$share/applications/$id.desktop"
chmod 644 "$share/applications/$id.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$share/applications" >/dev/null 2>&1 || true
fi
echo "Starhelm is in your applications menu ($share/applications/$id.desktop)."
