#!/usr/bin/env bash
# Release builds into artifacts/: the hub self-contained for linux-x64 and win-x64 (ReadyToRun, with
# its fonts, sounds, pictures and the desktop entry for morvix:// links) and the server (ReadyToRun,
# needs the .NET runtime with ASP.NET Core), plus the server's container image as a tar file when a
# registry for its base image can be reached.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${MORVIX_ARTIFACTS:-$PWD/artifacts}"
rm -rf "$out"
mkdir -p "$out"

for rid in linux-x64 win-x64; do
  echo "publish.sh: hub for $rid"
  dotnet publish src/Morvix.Desktop -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -nologo -v quiet -o "$out/hub-$rid"
done

# The hub registers itself for morvix:// links at start; this entry is for packagers who install
# it system-wide. Exec is left unquoted: the Desktop Entry rules need quotes only around spaces.
cat >"$out/hub-linux-x64/morvix.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Morvix
Exec=/opt/morvix/Morvix.Desktop %u
Terminal=false
NoDisplay=true
MimeType=x-scheme-handler/morvix;
ENTRY

echo "publish.sh: server"
dotnet publish src/Morvix.Server -c Release -r linux-x64 --self-contained false \
  -p:PublishReadyToRun=true -nologo -v quiet -o "$out/server"

# The SDK builds the image itself (no container daemon), but it must pull the base image.
registry="https://mcr.microsoft.com/v2/"
if curl -fsS -o /dev/null --max-time 5 "$registry" 2>/dev/null \
   || [ "$(curl -s -o /dev/null -w '%{http_code}' --max-time 5 "$registry" 2>/dev/null)" = 401 ]; then
  echo "publish.sh: server container image"
  dotnet publish src/Morvix.Server -c Release -r linux-x64 -p:PublishReadyToRun=true \
    -t:PublishContainer -p:ContainerRepository=morvix-server -p:ContainerImageTag=1.0.0 \
    -p:ContainerArchiveOutputPath="$out/morvix-server-image.tar.gz" -nologo -v quiet
else
  echo "publish.sh: skipped the container image: the base image registry ($registry) cannot be reached from here"
fi

du -sh "$out"/* | sed 's/^/publish.sh: /'
