# Shared by the scripts: locating the repo, installing what is missing, building, the virtual display.
set -euo pipefail

REPO_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

say() { printf '%s\n' "$*" >&2; }

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    say "The .NET 10 SDK is missing: install it (https://learn.microsoft.com/dotnet/core/install/linux-debian) and run this again."
    exit 1
  fi
}

# ensure_packages pkg...: installs the Debian packages that are not installed yet.
# As root it runs apt-get; otherwise it prints the exact command and fails.
ensure_packages() {
  local missing=()
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    say "Installing ${missing[*]} ..."
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    say "Missing packages: ${missing[*]}"
    say "Install them with:  sudo apt-get install -y ${missing[*]}"
    exit 1
  fi
}

# Packages the app needs at run time: video playback (libvlc), JPEG encoding (libjpeg-turbo) and the X11/GL
# libraries of the window.
APP_PACKAGES=(libvlc5 vlc-plugin-base vlc-plugin-video-output libturbojpeg0 libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
# A virtual display for machines without one.
DISPLAY_PACKAGES=(xvfb xauth)

# How the app ships: compiled ahead of time to native code (Native AOT), which starts fastest (see the README's
# Performance section). Building it needs a C toolchain and zlib's headers.
SHIPPED_PUBLISH=(-p:PublishAot=true)
BUILD_PACKAGES=(clang zlib1g-dev)

has_display() { [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; }

# on_virtual_display command...: runs the command under its own virtual display (Xvfb), of a size that holds the
# window at its default size.
on_virtual_display() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }

# publish_quietly project out [args]: builds, and shows the compiler's output only when the build fails.
publish_quietly() {
  local project=$1 out=$2 log
  shift 2
  log=$(mktemp)
  if ! dotnet publish "$project" -c Release -o "$out" --nologo -v quiet "$@" >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    say "Building $project failed (see above)."
    exit 1
  fi
  rm -f "$log"
}

# app_data_folder app [args]: the folder the app keeps its data in, as the app itself works it out from the
# environment (so a script never guesses another one).
app_data_folder() { "$@" --print-data-folder; }

# port_in_use port: whether something on this machine listens on the port.
port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
