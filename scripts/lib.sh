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

# Starts a private PostgreSQL cluster in a new temporary directory on a free loopback port, trusting
# local connections of the user "lanes". PostgreSQL refuses to run as root, so root runs it as the
# "postgres" user. Sets PG_DIR, PG_PORT and PG_URL (postgres://lanes@127.0.0.1:PORT/postgres);
# fails, saying why, when it cannot run here. stop_postgres stops it and removes the directory.
start_postgres() {
  local bin run=() i
  PG_DIR= PG_PORT= PG_URL=
  bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "PostgreSQL is not installed (Debian package postgresql)" >&2
    return 1
  fi
  PG_DIR="$(mktemp -d -t lanes-pg.XXXXXX)"
  if [ "$(id -u)" = 0 ]; then
    id postgres >/dev/null 2>&1 || { echo "there is no postgres user to run PostgreSQL as" >&2; rm -rf "$PG_DIR"; PG_DIR=; return 1; }
    chown postgres "$PG_DIR"
    chmod 700 "$PG_DIR"
    run=(runuser -u postgres --)
  fi
  if ! "${run[@]}" "$bin/initdb" -D "$PG_DIR/data" -U lanes --auth=trust -E UTF8 --locale=C.UTF-8 >"$PG_DIR/initdb.log" 2>&1; then
    echo "initdb failed:" >&2
    cat "$PG_DIR/initdb.log" >&2
    stop_postgres
    return 1
  fi
  # Silos, tests and the load simulation each open their own pools. On a shared machine the free
  # port may be taken before the server binds it: then it tries another.
  for i in 1 2 3 4 5; do
    PG_PORT="$(free_port)" || { stop_postgres; return 1; }
    "${run[@]}" "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 start \
      -o "-c listen_addresses=127.0.0.1 -p $PG_PORT -k $PG_DIR -c max_connections=400" >/dev/null && break
    if [ "$i" = 5 ] || ! grep -q "Address already in use" "$PG_DIR/server.log"; then
      echo "PostgreSQL did not start:" >&2
      cat "$PG_DIR/server.log" >&2
      stop_postgres
      return 1
    fi
    : >"$PG_DIR/server.log"
  done
  PG_BIN="$bin"
  PG_RUN=("${run[@]}")
  PG_URL="postgres://lanes@127.0.0.1:$PG_PORT/postgres"
}

stop_postgres() {
  [ -n "${PG_DIR:-}" ] || return 0
  if [ -n "${PG_BIN:-}" ] && [ -f "$PG_DIR/data/postmaster.pid" ]; then
    "${PG_RUN[@]}" "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1
  fi
  rm -rf "$PG_DIR"
  PG_DIR=
}

# Splits ./play's arguments: the game service's own options (--db PATH, --seed, --bot-wait S,
# --min-client-version V) go to the service in SERVICE_ARGS; --fresh gives it a new, empty database
# for this run only, in FRESH_DIR (the caller removes it); everything else goes to the client in
# CLIENT_ARGS.
split_play_args() {
  SERVICE_ARGS=()
  CLIENT_ARGS=()
  FRESH_DIR=
  while [ $# -gt 0 ]; do
    case "$1" in
      --db|--bot-wait|--min-client-version)
        if [ $# -lt 2 ]; then
          echo "$1 needs a value" >&2
          return 2
        fi
        SERVICE_ARGS+=("$1" "$2")
        shift 2
        ;;
      --seed)
        SERVICE_ARGS+=("$1")
        shift
        ;;
      --fresh)
        FRESH_DIR="$(mktemp -d -t lanes-fresh.XXXXXX)"
        SERVICE_ARGS+=(--db "$FRESH_DIR/service.db")
        shift
        ;;
      *)
        CLIENT_ARGS+=("$1")
        shift
        ;;
    esac
  done
}

# True when the game service answers on 127.0.0.1:$1. The probe asks for the tips without a session,
# which changes nothing and counts against no sign-in: the service refuses it with its JSON "status".
lanes_service_at() {
  local reply
  reply="$( (exec 3<>"/dev/tcp/127.0.0.1/$1" || exit 1
    printf 'POST /lxplatform/gettips.cgi HTTP/1.0\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 0\r\n\r\n' >&3
    timeout 5 cat <&3) 2>/dev/null)" || return 1
  [[ "$reply" == "HTTP/1."?" 200"* && "$reply" == *'"status"'* ]]
}

# True when something accepts connections on 127.0.0.1:$1.
port_taken() {
  (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}
