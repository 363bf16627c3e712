#!/usr/bin/env bash
# Builds the release archives into dist/: self-contained, so a player needs no .NET.
#   tools/release.sh [RID ...]    (default: linux-x64 win-x64 osx-x64 osx-arm64)
# linux-x64 is compiled ahead of time to native code (Native AOT): the script installs its native
# toolchain (clang, zlib1g-dev) with apt-get when missing. The others cannot be compiled natively from
# here and are single-file builds carrying the runtime. Each archive holds the game, its assets, the
# icon and THIRD-PARTY-NOTICES.txt; the version comes from `git describe`.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
version=$(git describe --tags --always --dirty 2>/dev/null || echo unknown)
version=${version#v}
id=net.zorbrawl.thumbs
dist=$root/dist
build=$dist/.build   # the builds' own bin/obj, apart from the working tree's
mkdir -p "$dist" "$build"

native_toolchain() {
  if command -v clang >/dev/null 2>&1 && [ -e /usr/include/zlib.h ]; then return 0; fi
  echo "release: installing clang and zlib1g-dev for the native build"
  local sudo=""
  [ "$(id -u)" -eq 0 ] || sudo=sudo
  if ! { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq clang zlib1g-dev; } >"$build/apt.log" 2>&1; then
    tail -20 "$build/apt.log"
    echo "release: could not install clang and zlib1g-dev"; return 1
  fi
}

publish() { # rid, output folder, extra properties...
  local rid=$1 out=$2; shift 2
  dotnet publish src/Zorbrawl/Zorbrawl.csproj -c Release -r "$rid" --self-contained -nologo -v quiet \
    --artifacts-path "$build/$rid" -o "$out" -p:InformationalVersion="$version" -p:DebugType=none "$@"
}

notices() { # rid, output file
  local assets
  assets=$(find "$build/$1/obj/Zorbrawl" -name project.assets.json | head -1)
  dotnet run --file tools/release/Notices.cs -- "$assets" "$1" "$version" "$2"
}

desktop_files() { # folder
  cat >"$1/$id.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Zorbrawl
GenericName=Thumb-wrestling party game
Comment=Two cartoon thumbs wrestle on one screen: share the keyboard, two pads, or play the bot
Exec=zorbrawl
Icon=$id
Terminal=false
Categories=Game;ArcadeGame;
Keywords=thumb;wrestling;party;two players;
StartupWMClass=Zorbrawl
EOF
  cat >"$1/$id.metainfo.xml" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>$id</id>
  <metadata_license>CC0-1.0</metadata_license>
  <name>Zorbrawl</name>
  <summary>A thumb-wrestling party game for two</summary>
  <description>
    <p>Two cartoon thumbs face each other on one screen. Two people share the keyboard, the mouse or
    two gamepads, or one plays against the bot. Press to lunge, pin the other thumb while it is down,
    mind your stamina: the first to win two rounds takes the match.</p>
    <p>Unlock thumbs in a gallery of skins, run an eight-player tournament, or try the flappy mini-game.</p>
  </description>
  <launchable type="desktop-id">$id.desktop</launchable>
  <icon type="stock">$id</icon>
  <categories><category>Game</category><category>ArcadeGame</category></categories>
  <content_rating type="oars-1.1"/>
  <supports><control>keyboard</control><control>pointing</control><control>gamepad</control></supports>
  <releases><release version="$version" date="$(date -u +%Y-%m-%d)"/></releases>
</component>
EOF
  # The archive runs from wherever it is unpacked; this puts it in the desktop's launcher from there.
  cat >"$1/install-launcher.sh" <<'EOF'
#!/bin/sh
# Adds Zorbrawl to the desktop's launcher (for this user), pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/metainfo"
sed "s|^Exec=.*|Exec=\"$here/zorbrawl\"|" "$here/ID.desktop" >"$data/applications/ID.desktop"
cp "$here/assets/icon/zorbrawl.png" "$data/icons/hicolor/256x256/apps/ID.png"
cp "$here/ID.metainfo.xml" "$data/metainfo/ID.metainfo.xml"
echo "Zorbrawl is in the launcher (remove $data/applications/ID.desktop to take it out)"
EOF
  sed -i "s|ID|$id|g" "$1/install-launcher.sh"
  chmod +x "$1/install-launcher.sh"
}

mac_bundle() { # publish folder, bundle folder
  local app=$2/Zorbrawl.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -R "$1"/. "$app/Contents/MacOS/"
  cp "$1/assets/icon/zorbrawl.icns" "$app/Contents/Resources/zorbrawl.icns"
  cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Zorbrawl</string>
  <key>CFBundleDisplayName</key><string>Zorbrawl</string>
  <key>CFBundleIdentifier</key><string>$id</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleExecutable</key><string>zorbrawl</string>
  <key>CFBundleIconFile</key><string>zorbrawl</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
}

for rid in "${rids[@]}"; do
  name=zorbrawl-$version-$rid
  stage=$build/stage/$name
  rm -rf "$build/stage" "$build/$rid/publish"
  mkdir -p "$stage"
  case $rid in
    linux-x64)
      native_toolchain
      publish "$rid" "$build/$rid/publish" -p:PublishAot=true -p:PublishReadyToRun=false -p:StripSymbols=true
      ;;
    win-x64|osx-x64|osx-arm64)
      publish "$rid" "$build/$rid/publish" -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishTrimmed=true -p:PublishReadyToRun=true
      ;;
    *) echo "release: unknown runtime $rid (linux-x64, win-x64, osx-x64, osx-arm64)"; exit 2 ;;
  esac
  find "$build/$rid/publish" \( -name '*.dbg' -o -name '*.pdb' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
  # Every asset must lie beside the executable as a file (a single-file build can swallow some).
  missing=$(cd assets && find . -type f | while read -r f; do [ -f "$build/$rid/publish/assets/$f" ] || echo "$f"; done)
  [ -z "$missing" ] || { echo "release: the $rid build lacks these assets:" $missing; exit 1; }
  case $rid in
    osx-*) mac_bundle "$build/$rid/publish" "$stage" ;;
    *) cp -R "$build/$rid/publish"/. "$stage/" ;;
  esac
  [ "$rid" = linux-x64 ] && desktop_files "$stage"
  notices "$rid" "$stage/THIRD-PARTY-NOTICES.txt" >/dev/null
  rm -f "$dist"/zorbrawl-*-"$rid".tar.gz "$dist"/zorbrawl-*-"$rid".zip
  case $rid in
    win-x64) archive=$dist/$name.zip; dotnet run --file tools/release/Zip.cs -- "$build/stage" "$name" "$archive" ;;
    *) archive=$dist/$name.tar.gz; tar -C "$build/stage" -czf "$archive" --owner=0 --group=0 "$name" ;;
  esac
  echo "release: $archive ($(du -k "$archive" | cut -f1) KiB)"
done
