# Sourced by ./play and ./test: installs, when run as root on Debian, the system packages that are missing.
# A window needs the first list wherever it opens, also on a display of its own: the window library loads
# X11 and OpenGL only when the window opens, and without them it cannot. A virtual screen needs the second.
window_packages=(libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 fonts-dejavu-core fontconfig)
screen_packages=(xvfb xauth)

# ./test also wants a sound server with a null sink and its recorder, to hear what the window plays.
sound_packages=(pulseaudio pulseaudio-utils)

# ./test also sends the window real mouse clicks and key taps, with xdotool, and reads its clipboard with xclip.
input_packages=(xdotool xclip)

# scripts/release packs the Windows program into a zip archive.
release_packages=(zip)

# install_missing WHO PACKAGE...: does nothing when they are all there.
install_missing() {
  local who="$1"
  shift
  command -v dpkg-query >/dev/null 2>&1 || return 0
  local missing=() package
  for package in "$@"; do
    if ! dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q 'install ok installed'; then
      missing+=("$package")
    fi
  done
  [ "${#missing[@]}" -eq 0 ] && return 0
  if [ "$(id -u)" -ne 0 ]; then
    echo "$who: missing ${missing[*]}; not root, so not installing them" >&2
    return 0
  fi
  echo "$who: installing ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
}
