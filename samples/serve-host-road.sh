#!/usr/bin/env bash
# Serves the sample content for the host road on loopback: builds both versions of the sample logic, builds a
# content root holding the sample content with each of them (version 2 is the newest, signed with the sample
# development key the app trusts), puts the host update data beside it and serves it with the content tool.
#
#   samples/serve-host-road.sh [PORT]        (default 8080, the port app/settings.json names)
#
# Then, in a second terminal: dotnet run --project app -- --play-mode Host
# (with another port add: --update-data-url http://127.0.0.1:PORT/UpdateData.json)
# The root is rebuilt on every start under $HOST_ROAD_DIR (default: a folder in the temporary directory).
set -euo pipefail

port="${1:-8080}"
if ! [[ "$port" =~ ^[0-9]+$ ]] || (( port < 1 || port > 65535 )); then
    echo "usage: $0 [PORT]   (PORT from 1 to 65535, default 8080)" >&2
    exit 2
fi

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="${HOST_ROAD_DIR:-${TMPDIR:-/tmp}/game-launcher-host-road}"
root="$work/root"

build() {
    dotnet build "$@" -nologo -v quiet >/dev/null
}

echo "Building the sample logic (versions 1 and 2) and the content tool..."
build "$repo/samples/game_logic"
build "$repo/samples/game_logic" -p:GameLogicVersion=2
build "$repo/tools/content"
logic1="$(dotnet msbuild "$repo/samples/game_logic" -getProperty:TargetPath)"
logic2="$(dotnet msbuild "$repo/samples/game_logic" -getProperty:TargetPath -p:GameLogicVersion=2)"
metadata="$(dirname "$logic1")/Platform.Tasks.dll"
tool="$(dotnet msbuild "$repo/tools/content" -getProperty:TargetPath)"

# A published version never changes, so the root is made afresh each time.
rm -rf "$root"
mkdir -p "$root"
for logic in "$logic1" "$logic2"; do
    dotnet "$tool" build "$repo/samples/content" --out "$root" --package DefaultPackage --content-version 1.0.0 \
        --signing-key "$repo/samples/content/dev-key/sample-dev-signing.key" \
        --file "GameLogic.dll=$logic" --file "Platform.Tasks.dll=$metadata"
done

# The host update data, naming the port served here.
sed -e "s#http://127.0.0.1:8080#http://127.0.0.1:$port#g" -e "s#http://localhost:8080#http://localhost:$port#g" \
    "$repo/samples/update_data/host.json" > "$root/UpdateData.json"

echo
echo "Serving $root on http://127.0.0.1:$port (Ctrl+C stops)."
if [[ "$port" == 8080 ]]; then
    echo "Run the launcher:  dotnet run --project app -- --play-mode Host"
else
    echo "Run the launcher:  dotnet run --project app -- --play-mode Host --update-data-url http://127.0.0.1:$port/UpdateData.json"
fi
exec dotnet "$tool" serve "$root" --port "$port"
