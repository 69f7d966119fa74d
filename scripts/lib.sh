# Helpers shared by ./play and ./test. Sourced, not run.

# Installs the Debian packages the window needs (and Xvfb for headless runs) when some are missing and
# we are root; otherwise says what is missing and carries on.
ensure_packages() {
  local wanted=("$@") missing=() p
  for p in "${wanted[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  ((${#missing[@]})) || return 0
  if [ "$(id -u)" != 0 ] || ! command -v apt-get >/dev/null; then
    echo "note: missing packages (install them as root): ${missing[*]}" >&2
    return 0
  fi
  echo "Installing: ${missing[*]}"
  apt-get update -qq >/dev/null || echo "warning: apt-get update failed" >&2
  local install=() alt
  for p in "${missing[@]}"; do
    if [ -n "$(apt-cache policy "$p" 2>/dev/null | awk '/Candidate:/ && $2 != "(none)" {print $2}')" ]; then
      install+=("$p")
    else
      # Newer Debian renamed some libraries with a t64 suffix.
      alt="${p}t64"
      if [ -n "$(apt-cache policy "$alt" 2>/dev/null | awk '/Candidate:/ && $2 != "(none)" {print $2}')" ]; then
        install+=("$alt")
      else
        echo "warning: no package named $p here" >&2
      fi
    fi
  done
  ((${#install[@]})) || return 0
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${install[@]}" >/dev/null ||
    echo "warning: apt-get install failed for: ${install[*]}" >&2
}

WINDOW_PACKAGES=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxrandr2 libxinerama1 libasound2)

# A loopback TCP port nobody answers on.
free_port() {
  local p i
  for i in $(seq 1 200); do
    p=$((20000 + RANDOM % 40000))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then
      echo "$p"
      return 0
    fi
  done
  return 1
}

# Waits until something accepts connections on 127.0.0.1:$1, at most $2 seconds; fails if process $3 died.
wait_for_port() {
  local port=$1 limit=$2 pid=$3 i
  for i in $(seq 1 $((limit * 5))); do
    if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then return 0; fi
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}

# Starts Xvfb on a free display and exports DISPLAY; XVFB_PID holds its process.
start_xvfb() {
  local n
  for n in $(seq 99 160); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    XVFB_PID=$!
    local i
    for i in $(seq 1 50); do
      [ -e "/tmp/.X11-unix/X$n" ] && { export DISPLAY=":$n"; return 0; }
      kill -0 "$XVFB_PID" 2>/dev/null || break
      sleep 0.1
    done
    kill "$XVFB_PID" 2>/dev/null
    XVFB_PID=
  done
  return 1
}

# Points ALSA at a null sink so audio-less machines stay quiet.
silence_alsa() {
  local conf
  conf="$(mktemp -t lanes-alsa.XXXXXX)"
  printf 'pcm.!default { type null }\n' >"$conf"
  export ALSA_CONFIG_PATH="$conf"
}
