# Sourced by ./play and ./test: installs, when run as root on Debian, the system packages that a window on a
# virtual screen needs (a virtual screen, software OpenGL, a font and fontconfig). Does nothing when they are there.
packages=(xvfb xauth libx11-6 libgl1-mesa-dri libgl1 libegl1 libglx-mesa0 fonts-dejavu-core fontconfig)

# ./test also wants a sound server with a null sink and its recorder, to hear what the window plays.
sound_packages=(pulseaudio pulseaudio-utils)

# install_missing WHO [PACKAGE...]: the packages given, else those above.
install_missing() {
  local who="$1"
  shift
  local wanted=("$@")
  [ "${#wanted[@]}" -eq 0 ] && wanted=("${packages[@]}")
  command -v dpkg-query >/dev/null 2>&1 || return 0
  local missing=() package
  for package in "${wanted[@]}"; do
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
