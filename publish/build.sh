#!/usr/bin/env bash
# A build for players: publish/build.sh RID, RID one of linux-x64, win-x64, osx-x64, osx-arm64.
# Self-contained (no .NET needed on the player's machine), ReadyToRun, with the content and Raylib's
# native library beside the program; one archive in publish/dist named with the version:
#   linux-x64  stickline-VERSION-linux-x64.tar.gz  the program, stickline.desktop and stickline.png
#   win-x64    stickline-VERSION-win-x64.zip       Stickline.Desktop.exe carrying the game's icon
#   osx-*      stickline-VERSION-osx-*.zip         Stickline.app with Info.plist and stickline.icns
# STICKLINE_R2R=false builds without ReadyToRun. The runtime packs come from NuGet on the first build.
set -euo pipefail

rid="${1:-}"
case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *)
        echo "usage: publish/build.sh RID   (RID: linux-x64, win-x64, osx-x64 or osx-arm64)" >&2
        exit 2
        ;;
esac
r2r="${STICKLINE_R2R:-true}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$root/src/Stickline.Desktop/Stickline.Desktop.csproj"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# The one place the version is written.
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
if [ -z "$version" ]; then
    echo "no <Version> in Directory.Build.props" >&2
    exit 1
fi
name="stickline-$version-$rid"
work="$root/publish/out/$rid"
dist="$root/publish/dist"
icons="$root/publish/out/icons"
rm -rf "$work"
mkdir -p "$work" "$dist"

# The icon, drawn by the game's own pictures: built and run here, for this machine.
if ! dotnet build "$project" -c Release -nologo -v:q >"$work/build.log" 2>&1; then
    grep -E 'error' "$work/build.log" | sort -u | head -n 20 >&2
    echo "the build failed (see $work/build.log)" >&2
    exit 1
fi
dotnet "$root/src/Stickline.Desktop/bin/Release/net10.0/Stickline.Desktop.dll" --write-icon "$icons" >/dev/null

# Linux x64 is precompiled as one composite image with the runtime, so that generic code over the game's
# types is precompiled too (it starts sooner); the others are precompiled assembly by assembly, the form the
# runtime supports on every system.
composite=false
if [ "$rid" = linux-x64 ] && [ "$r2r" = true ]; then
    composite=true
fi
app="$work/app"
# A composite and a plain build must never mix their precompiled files: each build starts clean.
rm -rf "$root"/src/*/obj/Release/net10.0/"$rid" "$root"/src/*/bin/Release/net10.0/"$rid"
dotnet publish "$project" -c Release -r "$rid" --self-contained true -nologo -v:q \
    -p:PublishReadyToRun="$r2r" -p:PublishReadyToRunComposite="$composite" \
    -p:SticklineIcon="$icons/stickline.ico" -p:SticklinePlayerBuild=true \
    -o "$app" >"$work/publish.log" 2>&1 || { tail -n 30 "$work/publish.log" >&2; exit 1; }
# Symbols stay with the developers.
find "$app" -name '*.pdb' -delete

case "$rid" in
    win-x64) native="raylib.dll"; program="Stickline.Desktop.exe" ;;
    osx-*) native="libraylib.dylib"; program="Stickline.Desktop" ;;
    *) native="libraylib.so"; program="Stickline.Desktop" ;;
esac
for needed in "$program" "$native" content/levels; do
    if [ ! -e "$app/$needed" ]; then
        echo "the build has no $needed" >&2
        exit 1
    fi
done

stage="$work/stage"
mkdir -p "$stage"
case "$rid" in
    linux-x64)
        mv "$app" "$stage/$name"
        cp "$icons/stickline.png" "$stage/$name/stickline.png"
        # %k is the entry's own path: the game starts from wherever the archive was unpacked.
        cat >"$stage/$name/stickline.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Stickline
Comment=Draw the lines, take the towers
Exec=sh -c 'cd "\$(dirname "\$1")" && exec ./Stickline.Desktop' stickline %k
Icon=stickline
Terminal=false
Categories=Game;StrategyGame;
DESKTOP
        chmod +x "$stage/$name/stickline.desktop" "$stage/$name/Stickline.Desktop"
        archive="$dist/$name.tar.gz"
        rm -f "$archive"
        tar -C "$stage" -czf "$archive" "$name"
        ;;
    win-x64)
        mv "$app" "$stage/$name"
        archive="$dist/$name.zip"
        rm -f "$archive"
        (cd "$stage" && zip -qr -9 "$archive" "$name")
        ;;
    osx-*)
        bundle="$stage/Stickline.app"
        mkdir -p "$bundle/Contents/Resources"
        mv "$app" "$bundle/Contents/MacOS"
        cp "$icons/stickline.icns" "$bundle/Contents/Resources/stickline.icns"
        cat >"$bundle/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Stickline</string>
    <key>CFBundleDisplayName</key><string>Stickline</string>
    <key>CFBundleIdentifier</key><string>game.stickline</string>
    <key>CFBundleExecutable</key><string>Stickline.Desktop</string>
    <key>CFBundleIconFile</key><string>stickline.icns</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
    <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
</dict>
</plist>
PLIST
        chmod +x "$bundle/Contents/MacOS/Stickline.Desktop"
        archive="$dist/$name.zip"
        rm -f "$archive"
        # zip keeps the program's executable bit, which the .app needs.
        (cd "$stage" && zip -qr -9 -y "$archive" Stickline.app)
        ;;
esac
echo "$archive"
