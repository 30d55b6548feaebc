#!/usr/bin/env bash
# Builds the self-contained packages: dist/quillmere-VERSION-RID.tar.gz for Linux and macOS, a .zip for
# Windows. Each unpacks into one folder, quillmere-VERSION-RID/, that runs without .NET installed.
#   tools/package.sh                 linux-x64, win-x64 and osx-arm64
#   tools/package.sh linux-x64       only the platforms named
# OUT=DIR puts the packages elsewhere than dist/.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=$(mkdir -p "${OUT:-dist}" && cd "${OUT:-dist}" && pwd)
version=$(dotnet msbuild src/Quillmere.Desktop -getProperty:Version -nologo)

for rid in "${rids[@]}"; do
    name="quillmere-$version-$rid"
    stage=$(mktemp -d)
    echo "== $name"
    dotnet publish src/Quillmere.Desktop -c Release -r "$rid" --self-contained -nologo -v q -o "$stage/$name"
    case "$rid" in
        win-*)
            rm -f "$out/$name.zip"
            (cd "$stage" && python3 -m zipfile -c "$out/$name.zip" "$name")
            echo "$out/$name.zip" ;;
        *)
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --mode="u+rwX,go+rX,go-w" -czf "$out/$name.tar.gz" "$name"
            echo "$out/$name.tar.gz" ;;
    esac
    rm -rf "$stage"
done
