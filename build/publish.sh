#!/usr/bin/env bash
# Release builds a player can download and run without .NET: one self-contained single-file program
# per system, the native libraries beside it, packed with a README of its own (on Linux also a
# launcher entry and the icon).
#
#   build/publish.sh RID OUTDIR   one archive, RID one of linux-x64, win-x64, osx-arm64
#   build/publish.sh              all three into artifacts/
#
# Archives are tallwind-VERSION-RID.tar.gz (.zip for Windows), VERSION from Directory.Build.props.
# Each is checked as a player gets it (build/check-archive.py): only the files the game runs with, and
# on Windows a windowed program carrying the game's icon and a README with Windows line ends.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$root/src/Tallwind.Desktop"
rids=(linux-x64 win-x64 osx-arm64)

fail() {
    echo "publish.sh: $*" >&2
    exit 1
}

usage() {
    echo "usage: build/publish.sh [RID OUTDIR]   (RID: ${rids[*]}; no arguments: all three into artifacts/)" >&2
    exit 2
}

# The native library each system's program loads from its own folder.
native_library() {
    case "$1" in
        linux-x64) echo libraylib.so ;;
        win-x64) echo raylib.dll ;;
        osx-arm64) echo libraylib.dylib ;;
    esac
}

# The icon is drawn by the game itself, so it takes the Linux program and a display (or Xvfb).
draw_icon() {
    local program="$1" png="$2"
    if [ "$(uname -sm)" != "Linux x86_64" ]; then
        fail "the Linux archive's icon is drawn by running its program, which needs a linux-x64 machine."
    fi
    if [ -n "${DISPLAY:-}" ]; then
        "$program" icon "$png"
    elif command -v xvfb-run >/dev/null 2>&1; then
        xvfb-run -a -s "-screen 0 640x480x24" "$program" icon "$png"
    else
        fail "drawing the icon needs a display or xvfb-run (Debian: apt-get install xvfb)."
    fi
}

publish() {
    local rid="$1" outdir="$2"
    local name="tallwind-$version-$rid"
    local work="$scratch/$rid"
    local stage="$work/$name"

    # Its own build folder, so a release never mixes with (or waits on) a developer's build.
    # ReadyToRun: measured here, the program reaches its first frame about a quarter sooner than without.
    dotnet publish "$project" -nologo -v quiet -c Release -r "$rid" --self-contained \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false \
        --artifacts-path "$work/build" -o "$stage"

    local suffix=""
    [[ "$rid" == win-* ]] && suffix=".exe"
    mv "$stage/Tallwind.Desktop$suffix" "$stage/Tallwind$suffix"
    local native
    native="$(native_library "$rid")"
    if [ ! -f "$stage/$native" ]; then
        fail "$rid: the native library $native is missing from the publish."
    fi
    if compgen -G "$stage/*.pdb" >/dev/null || compgen -G "$stage/*.dbg" >/dev/null; then
        fail "$rid: debug symbols were published."
    fi
    if [[ "$rid" == win-* ]]; then
        # Notepad before Windows 10 shows a file of bare line feeds as one line.
        sed "s/@VERSION@/$version/" "$root/build/README.txt" | awk '{ printf "%s\r\n", $0 }' >"$stage/README.txt"
    else
        sed "s/@VERSION@/$version/" "$root/build/README.txt" >"$stage/README.txt"
    fi
    if [ "$rid" = linux-x64 ]; then
        cp "$root/build/tallwind.desktop" "$stage/"
        draw_icon "$stage/Tallwind" "$stage/tallwind.png"
    fi

    mkdir -p "$outdir"
    local archive
    outdir="$(cd "$outdir" && pwd)"
    if [ "$rid" = win-x64 ]; then
        archive="$outdir/$name.zip"
        rm -f "$archive"
        if command -v zip >/dev/null 2>&1; then
            (cd "$work" && zip -qr "$archive" "$name")
        else
            (cd "$work" && python3 -m zipfile -c "$archive" "$name")
        fi
    else
        archive="$outdir/$name.tar.gz"
        tar --owner=0 --group=0 --numeric-owner -C "$work" -czf "$archive" "$name"
    fi
    rm -rf "$work"
    python3 "$root/build/check-archive.py" "$archive" "$rid" "$project/tallwind.ico" || fail "$rid: $archive is not as a player should get it."
    echo "$archive"
}

command -v python3 >/dev/null 2>&1 || fail "checking the archives needs python3."
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"

if [ "$#" -eq 0 ]; then
    for rid in "${rids[@]}"; do
        publish "$rid" "$root/artifacts"
    done
elif [ "$#" -eq 2 ] && [[ " ${rids[*]} " == *" $1 "* ]]; then
    publish "$1" "$2"
else
    usage
fi
