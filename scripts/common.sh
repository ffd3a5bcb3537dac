# Shared by the launcher scripts: system packages and the build.

# Debian packages the game needs at run time (OpenCV's native library, the cascade file,
# raylib's GL and X libraries, the font).
runtime_packages=(libgtk-3-0 opencv-data libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core)

ensure_packages() {
  local missing=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing missing system packages: ${missing[*]}" >&2
  local sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  if [ -n "$sudo" ] && ! command -v sudo >/dev/null; then
    echo "Please install these Debian packages first: ${missing[*]}" >&2
    exit 1
  fi
  $sudo apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >&2
}

ensure_dotnet() {
  command -v dotnet >/dev/null && return 0
  echo "The .NET 10 SDK is needed (the 'dotnet' command was not found)." >&2
  exit 1
}

# build PROJECT OUTDIR: an incremental Release build, quiet unless it fails.
build() {
  local log
  log=$(mktemp)
  if ! dotnet build "$1" -c Release -o "$2" -nologo -v q >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "Build failed." >&2
    exit 1
  fi
  rm -f "$log"
}
