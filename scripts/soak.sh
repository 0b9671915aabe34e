#!/usr/bin/env bash
# Soak and fault suite: bot soaks with the rules checked every frame, kill -9 during play and
# during saves, damaged settings files and preference databases, random input in a real window.
# Ends with a table of figures and a line "soak: N passed, N failed"; every check is one case.
# Data folders and logs stay in artifacts/soak/ for a look afterwards.
set -uo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
ART="$ROOT/artifacts/soak"
APP="$ROOT/src/Arena.Desktop/bin/Release/net10.0/Arena.dll"
SETTINGS=gamesettingsAndroid.json
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

usage() {
  cat <<EOF
usage: scripts/soak.sh [--soak SECONDS] [--kill SECONDS] [--input SECONDS] [--jobs N] [--seed N]
                       [--only SECTION[,SECTION...]] [--short] [--out DIR] [--app DLL]
  --soak SECONDS   wall time of the parallel bot soaks (default 600)
  --kill SECONDS   wall time of the kill -9 series, shared by play and saves (default 120)
  --input SECONDS  wall time of random input in the window (default 120)
  --jobs N         parallel bot soaks, spread over the three arena sizes (default 6)
  --seed N         seed of the random choices (soak seeds, kill moments, input), default 1
  --only LIST      run only these sections: soak, kill, damage, input (default all four)
  --short          what CI runs: --soak 8 --kill 10 --input 8 --jobs 3
  --out DIR        where data folders, logs and tables go (default artifacts/soak)
  --app DLL        run this build of Arena.dll instead of building the tree's own
EOF
}

SOAK_SECONDS=600 KILL_SECONDS=120 INPUT_SECONDS=120 JOBS=6 SEED=1 ONLY="soak,kill,damage,input" OWN_BUILD=1

parse_args() {
  while [ $# -gt 0 ]; do
    case "$1" in
      --soak|--kill|--input|--jobs|--seed)
        [[ "${2:-}" =~ ^[0-9]+$ ]] || { echo "soak: $1 needs a whole number"; usage; exit 2; }
        case "$1" in
          --soak) SOAK_SECONDS=$2 ;; --kill) KILL_SECONDS=$2 ;; --input) INPUT_SECONDS=$2 ;;
          --jobs) JOBS=$2 ;; --seed) SEED=$2 ;;
        esac
        shift 2 ;;
      --only) ONLY=${2:-}; shift 2 ;;
      --out) [ -n "${2:-}" ] || { usage; exit 2; }; ART=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
      --app) [ -f "${2:-}" ] || { echo "soak: no file '${2:-}'"; exit 2; }; APP=$(cd "$(dirname "$2")" && pwd)/$(basename "$2"); OWN_BUILD=0; shift 2 ;;
      --short) SOAK_SECONDS=8 KILL_SECONDS=10 INPUT_SECONDS=8 JOBS=3; shift ;;
      -h|--help) usage; exit 0 ;;
      *) echo "soak: unknown option '$1'"; usage; exit 2 ;;
    esac
  done
  [ "$JOBS" -ge 1 ] || { echo "soak: --jobs must be at least 1"; exit 2; }
  local section
  for section in ${ONLY//,/ }; do
    [[ " soak kill damage input " == *" $section "* ]] || { echo "soak: no section '$section'"; usage; exit 2; }
  done
}

# ---------------------------------------------------------------- bookkeeping

PASSED=0 FAILED=0
TABLES=()     # "title<TAB>file" of each section's table of figures
FAILURES=()

# One case: its name, 0 when it passed, and why it failed.
verdict() {
  if [ "$2" -eq 0 ]; then
    PASSED=$((PASSED + 1)); echo "soak ok [$1]"
  else
    FAILED=$((FAILED + 1)); FAILURES+=("$1: $3"); echo "soak FAIL [$1]: $3"
  fi
}

# A section's figures, a tab-separated header line and rows, printed at the end.
new_table() { local file="$ART/$2.table"; printf '%s\n' "$3" >"$file"; TABLES+=("$1"$'\t'"$file"); }
table_row() { printf '%s\n' "$2" >>"$ART/$1.table"; }

print_tables() {
  local entry title file
  echo
  for entry in "${TABLES[@]}"; do
    title=${entry%%$'\t'*} file=${entry#*$'\t'}
    echo "== $title"
    column -t -s $'\t' "$file" 2>/dev/null || tr '\t' ' ' <"$file"
    echo
  done
  local f
  for f in "${FAILURES[@]}"; do echo "failed: $f"; done
}

# Every process this script starts is listed here and ended on the way out, whatever happens.
STARTED=()
kill_tree() {
  local child
  for child in $(pgrep -P "$1" 2>/dev/null); do kill_tree "$child"; done
  kill -9 "$1" 2>/dev/null
}
cleanup() {
  local pid
  for pid in "${STARTED[@]}"; do kill_tree "$pid"; done
  return 0
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# Random whole numbers in [low, high] from the script's own seeded source (bash RANDOM).
rand_between() { echo $(($1 + RANDOM % ($2 - $1 + 1))); }

# ---------------------------------------------------------------- tools and build

ensure_packages() {
  local missing=() pkg
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  command -v apt-get >/dev/null || { echo "soak: missing ${missing[*]} and no apt-get to install them"; return 1; }
  echo "soak: installing ${missing[*]}"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

build() {
  echo "soak: building"
  (cd "$ROOT" && timeout 600 dotnet build -c Release src/Arena.Desktop -nologo -v quiet >"$ART/build.log" 2>&1) \
    || { tail -n 30 "$ART/build.log"; return 1; }
}

# ---------------------------------------------------------------- data folders

settings_json() {
  printf '{\n  "backgroundVolume": 0.7,\n  "shootVolume": 0.35,\n  "rotationXValue": 0.6,\n  "rotationYValue": 0.6,\n  "alphaValue": 0,\n  "scale": %d,\n  "quality": 2,\n  "leftBool": false,\n  "events": true,\n  "stg": true\n}' "$1"
}

# A data folder for arena size SCALE whose score tables (TABLES, default all three) hold ROWS rows
# each. sqlite3 writes the rows key by key into the game's database, as the first layout of the
# store held them; a second start lets the game move them into its own layout, so the folder is
# what a player's would be. SCORES is "falling" (a sorted table) or "zero" (every new round
# enters at the top and moves every row down).
new_store() {
  local dir=$1 scale=$2 rows=$3 scores=${4:-falling} tables=${5:-30 60 100}
  rm -rf "$dir"; mkdir -p "$dir"
  settings_json "$scale" >"$dir/$SETTINGS"
  [ "$rows" -gt 0 ] || return 0
  timeout 60 dotnet "$APP" --headless --scene Arena --frames 1 --data-dir "$dir" >"$dir/create.out" 2>&1 || return 1
  local score="($rows - r + 1) * 10"
  [ "$scores" = zero ] && score=0
  sqlite3 "$dir/prefs.db" "
    WITH RECURSIVE n(r) AS (SELECT 1 UNION ALL SELECT r + 1 FROM n WHERE r < $rows),
    t(tab) AS (VALUES ($(sed 's/ /), (/g' <<<"$tables")))
    INSERT OR REPLACE INTO prefs (key, kind, value)
      SELECT 'Name' || tab || r, 2, 'Seed ' || tab || '-' || r FROM n, t
      UNION ALL SELECT 'Score' || tab || r, 0, $score FROM n, t
      UNION ALL SELECT 'People' || tab, 0, $rows FROM t;" || return 1
  timeout 120 dotnet "$APP" --headless --scene Arena --frames 1 --data-dir "$dir" >>"$dir/create.out" 2>&1
}

# The score rows a database holds that make sense, one "table hex(name) score" a line, sorted:
# rows 1 to the count with a text name and a 32-bit score. The store keeps each family of
# numbered keys (names, scores) as rows in "pref_rows", row r being the r-th by place, a name and
# its score sharing a place; a store of the first layout keeps them as keys in "prefs"; both are
# read. Only what SQLite can still read counts: when the file is damaged, each key and each
# place of the first 1000 rows of every table is looked up on its own, so a broken page costs
# the rows on it and no more.
score_rows() {
  local db=$1 scratch
  [ -f "$db" ] && [ ! -L "$db" ] || return 0
  scratch=$(mktemp -d "$ART/rows.XXXXXX")
  cp "$db" "$scratch/copy.db"
  [ -f "$db-wal" ] && cp "$db-wal" "$scratch/copy.db-wal"
  # A store of the first layout has no "pref_rows"; a damaged one fails the copy and is probed.
  local copy_rows="CREATE TABLE pref_rows AS SELECT prefix, place, kind, value FROM copy.pref_rows;"
  timeout 60 sqlite3 -batch "$scratch/copy.db" "SELECT 1 FROM sqlite_schema WHERE name = 'pref_rows'" 2>/dev/null | grep -q 1 \
    || copy_rows="CREATE TABLE pref_rows (prefix, place, kind, value);"
  if ! timeout 60 sqlite3 -batch "$scratch/rows.db" "ATTACH '$scratch/copy.db' AS copy;
      CREATE TABLE prefs AS SELECT key, kind, value FROM copy.prefs; $copy_rows" 2>/dev/null; then
    rm -f "$scratch/rows.db"
    {
      echo "CREATE TABLE prefs (key, kind, value); CREATE TABLE pref_rows (prefix, place, kind, value); BEGIN;"
      row_probes | timeout 60 sqlite3 -batch "$scratch/copy.db" 2>/dev/null
      echo "COMMIT;"
    } | timeout 60 sqlite3 -batch "$scratch/rows.db"
  fi
  timeout 120 sqlite3 -batch "$scratch/rows.db" <<'SQL' | LC_ALL=C sort
CREATE TABLE t (tab, np, sp, cp);
INSERT INTO t VALUES (30, 'Name30', 'Score30', 'People30'), (60, 'Name60', 'Score60', 'People60'),
  (100, 'Name100', 'Score100', 'People100');
-- Every row of both families: the store's rows, or the keys of a family it holds no rows of.
CREATE TABLE fam (tab, what, place, kind, value);
INSERT INTO fam SELECT tab, 'n', place, kind, value FROM pref_rows JOIN t ON prefix = np;
INSERT INTO fam SELECT tab, 's', place, kind, value FROM pref_rows JOIN t ON prefix = sp;
INSERT INTO fam SELECT tab, 'n', CAST(substr(key, length(np) + 1) AS INTEGER) * 4294967296, kind, value FROM prefs, t
  WHERE key GLOB np || '[1-9]*' AND substr(key, length(np) + 1) NOT GLOB '*[^0-9]*'
    AND NOT EXISTS (SELECT 1 FROM pref_rows WHERE prefix = np);
INSERT INTO fam SELECT tab, 's', CAST(substr(key, length(sp) + 1) AS INTEGER) * 4294967296, kind, value FROM prefs, t
  WHERE key GLOB sp || '[1-9]*' AND substr(key, length(sp) + 1) NOT GLOB '*[^0-9]*'
    AND NOT EXISTS (SELECT 1 FROM pref_rows WHERE prefix = sp);
CREATE TABLE nm AS SELECT tab, place, value AS name, ROW_NUMBER() OVER (PARTITION BY tab ORDER BY place) AS r, kind
  FROM fam WHERE what = 'n';
CREATE INDEX sc_place ON fam (tab, what, place);
SELECT nm.tab || ' ' || hex(nm.name) || ' ' || sc.value FROM nm
  JOIN fam sc ON sc.tab = nm.tab AND sc.what = 's' AND sc.place = nm.place
  JOIN (SELECT t.tab, value AS n FROM prefs JOIN t ON key = cp WHERE kind = 0 AND typeof(value) = 'integer') c
    ON c.tab = nm.tab
  WHERE nm.r <= c.n AND nm.kind = 2 AND typeof(nm.name) = 'text'
    AND sc.kind = 0 AND typeof(sc.value) = 'integer' AND sc.value BETWEEN -2147483648 AND 2147483647;
SQL
  rm -rf "$scratch"
}

# sqlite3 commands that look up, one by one, the count keys, the first 1000 numbered keys of each
# family, and the first 1000 places of each family's rows.
row_probes() {
  awk 'BEGIN {
    split("30 60 100", t, " ")
    print ".mode insert prefs"
    for (i = 1; i <= 3; i++) {
      printf "SELECT key, kind, value FROM prefs WHERE key = \047People%s\047;\n", t[i]
      for (r = 1; r <= 1000; r++) {
        printf "SELECT key, kind, value FROM prefs WHERE key = \047Name%s%d\047;\n", t[i], r
        printf "SELECT key, kind, value FROM prefs WHERE key = \047Score%s%d\047;\n", t[i], r
      }
    }
    print ".mode insert pref_rows"
    for (i = 1; i <= 3; i++) {
      for (r = 0; r <= 1000; r++) {
        for (f = 1; f <= 2; f++) {
          printf "SELECT prefix, place, kind, value FROM pref_rows WHERE prefix = \047%s%s\047 AND place >= %d * 4294967296 AND place < %d * 4294967296;\n", (f == 1 ? "Name" : "Score"), t[i], r, r + 1
        }
      }
    }
  }'
}

# How many of the rows in file BEFORE are missing from file AFTER (both from score_rows; a row
# that appears twice must appear twice).
rows_lost() { LC_ALL=C comm -23 "$1" "$2" | wc -l; }

# "ok", "absent" or what is wrong with the settings file in DIR.
settings_state() {
  local file="$1/$SETTINGS"
  [ -e "$file" ] || [ -L "$file" ] || { echo absent; return; }
  [ -f "$file" ] || { echo "not a file"; return; }
  timeout 10 jq -e 'type == "object" and (.scale | type == "number") and (.stg | type == "boolean")' "$file" >/dev/null 2>&1 \
    && echo ok || echo "does not parse"
}

integrity() {
  [ -f "$1" ] || { echo absent; return; }
  timeout 60 sqlite3 -batch "$1" 'pragma integrity_check' 2>&1 | head -n 3 | tr '\n' ' ' | sed 's/ $//'
}

# Last "Arena: N frames (N drawn) in S s (X ms a drawn frame ..." line of a run's output, as
# "frames seconds ms-a-frame".
frame_figures() {
  sed -nE 's/^Arena: ([0-9]+) frames (\([0-9]+ drawn\) )?in ([0-9.]+) s \(([0-9.]+) ms a (drawn )?frame.*/\1 \3 \4/p' "$1" | tail -n 1
}

rss_kb() { sed -n 's/^VmRSS:[[:space:]]*\([0-9]*\).*/\1/p' "/proc/$1/status" 2>/dev/null; }
hwm_kb() { sed -n 's/^VmHWM:[[:space:]]*\([0-9]*\).*/\1/p' "/proc/$1/status" 2>/dev/null; }

# Every line the game logged in data folder DIR, older rotated lines first. (Standard error shows
# only information, warnings and errors; the log file keeps the debug lines too, unprefixed.)
game_log() { cat "$1/arena.log.1" "$1/arena.log" 2>/dev/null; }

# Lines of a run's output that say the program itself broke: an exception, a crash, the runtime
# or the window library giving up.
crash_lines() { grep -E 'Unhandled exception|Exception:|^ +at |Segmentation|core dumped|FATAL|GLFW: |Out of memory' "$1" | head -n 3; }

# The game's own error lines in a run's output ("error: ..." on standard error).
game_errors() { grep -E '^error: ' "$1" | head -n 3; }

# ---------------------------------------------------------------- section: bot soaks

# N headless bots on the three arena sizes, with --check-invariants and --watchdog 10 (a run with
# no round ending for 10 minutes of game time fails), memory sampled once a second. The helpers
# below share the section's arrays, indexed by job.
soak_section() {
  local dir="$ART/soak" i n=$JOBS names=(30x30 60x60 100x100)
  local -a pids=() sizes=() seeds=() starts=() rss0=() rss1=() hwm=() done_at=()
  rm -rf "$dir"; mkdir -p "$dir"
  new_table "bot soaks: $n jobs for ${SOAK_SECONDS} s, rules checked every frame" soak \
    $'job\tarena\tseed\tframes\tgame min\twall s\trounds\tms/frame\tRSS start MB\tRSS end MB\tpeak MB\tresult'
  for ((i = 0; i < n; i++)); do sizes[i]=$((i % 3)) seeds[i]=$((SEED * 100 + i)); done
  for ((i = 0; i < n; i++)); do
    new_store "$dir/job-$i" "${sizes[i]}" 0
    dotnet "$APP" --headless --autoplay --check-invariants --watchdog 10 --scene Arena --seed "${seeds[i]}" \
      --seconds "$SOAK_SECONDS" --data-dir "$dir/job-$i" >"$dir/job-$i.out" 2>&1 &
    pids[i]=$!; STARTED+=("${pids[i]}"); starts[i]=$SECONDS; rss0[i]="" rss1[i]="" hwm[i]="" done_at[i]=""
  done
  soak_watch $((SOAK_SECONDS + 120))
  for ((i = 0; i < n; i++)); do soak_report "$i"; done
}

# Until every job has ended or LIMIT seconds have passed: memory once a second, "start" after a
# job's first two seconds, "end" the last sample before it exits.
soak_watch() {
  local deadline=$((SECONDS + $1)) running=$n r
  while [ "$running" -gt 0 ] && [ $SECONDS -lt $deadline ]; do
    running=0
    for ((i = 0; i < n; i++)); do
      [ -n "${done_at[i]}" ] && continue
      if ! kill -0 "${pids[i]}" 2>/dev/null; then done_at[i]=$SECONDS; continue; fi
      running=$((running + 1))
      r=$(rss_kb "${pids[i]}")
      [ -n "$r" ] || continue
      rss1[i]=$r; hwm[i]=$(hwm_kb "${pids[i]}")
      if [ -z "${rss0[i]}" ] && [ $((SECONDS - starts[i])) -ge 2 ]; then rss0[i]=$r; fi
    done
    sleep 1
  done
}

# Job I's row and verdict: it must end with status 0 in time, with no broken rule, no watchdog
# line and no error, at least one round played, and memory at the end within 1.5 times the start
# plus 64 MB.
soak_report() {
  local i=$1 out="$dir/job-$1.out" rc why="" fig rounds wall broken
  if [ -z "${done_at[i]}" ] && kill -0 "${pids[i]}" 2>/dev/null; then
    kill -9 "${pids[i]}" 2>/dev/null; why="still running after $((SOAK_SECONDS + 120)) s"
  fi
  wait "${pids[i]}"; rc=$?
  [ -n "${rss0[i]}" ] || rss0[i]=${rss1[i]:-0}
  fig=$(frame_figures "$out")
  wall=$(( ${done_at[i]:-$SECONDS} - starts[i] ))
  rounds=$(sqlite3 "$dir/job-$i/prefs.db" "SELECT value FROM prefs WHERE key = 'People${names[sizes[i]]%%x*}'" 2>/dev/null)
  rounds=${rounds:-0}
  broken=$(game_log "$dir/job-$i" | grep -m1 -E '^(Invariant broken|Watchdog):')
  local errors; errors=$( (crash_lines "$out"; game_errors "$out") | head -n 1)
  if [ -z "$why" ]; then
    if [ -n "$broken" ]; then why="exit $rc: $broken"
    elif [ $rc -ne 0 ]; then why="exit $rc (log: $out)"
    elif [ -n "$errors" ]; then why="errors in the log: $errors"
    elif [ "$rounds" -lt 1 ]; then why="no round ended"
    elif [ "${rss1[i]:-0}" -gt $(( ${rss0[i]:-0} * 3 / 2 + 65536 )) ]; then
      why="memory grew from $((rss0[i] / 1024)) MB to $((rss1[i] / 1024)) MB"
    fi
  fi
  local f; read -ra f <<<"${fig:-0 0 0}"
  table_row soak "$(printf '%s\t' "$i" "${names[sizes[i]]}" "${seeds[i]}" "${f[0]}" \
    "$(awk -v f="${f[0]}" 'BEGIN { printf "%.0f", f / 3600 }')" "$wall" "$rounds" "${f[2]}" \
    "$(( ${rss0[i]:-0} / 1024 ))" "$(( ${rss1[i]:-0} / 1024 ))" "$(( ${hwm[i]:-0} / 1024 ))")${why:-ok}"
  verdict "soak-$i-${names[sizes[i]]}" "$([ -z "$why" ]; echo $?)" "$why"
}

# Waits for PID up to SECONDS, then kills it; returns its exit status (137 when killed).
wait_bounded() {
  local pid=$1 limit=$2 waited=0
  while kill -0 "$pid" 2>/dev/null && [ $waited -lt $((limit * 10)) ]; do sleep 0.1; waited=$((waited + 1)); done
  kill -0 "$pid" 2>/dev/null && kill -9 "$pid" 2>/dev/null
  wait "$pid"
}

# ---------------------------------------------------------------- section: kill -9

# Kills a bot run at a random moment, then checks what a crash may never do: damage the database,
# leave a settings file that does not parse, or lose a row that was committed. The next start is
# the restart; a last one after the series must run cleanly on what the kills left.
#   play:  the 30x30 arena and a small store, killed 0.3 to 3 s into the run
#   saves: the 60x60 arena (the size a settings file written anew holds) with 100,000 rows in its
#          table, all scored 0, so a death moves every row down in one big commit; killed just
#          after the death, or just after the settings file (removed before every third start)
#          is found missing and written anew
kill_section() {
  local dir="$ART/kill"
  rm -rf "$dir"; mkdir -p "$dir"
  new_table "kill -9 during play and during saves, ${KILL_SECONDS} s" kill \
    $'series\tkills\tafter a death\tits row saved\tintegrity bad\tsettings bad\trows before\trows after\trows lost\tdamage on restart\tresult'
  kill_series play $((KILL_SECONDS / 2)) 0 20 falling
  kill_series saves $((KILL_SECONDS - KILL_SECONDS / 2)) 1 100000 zero 60
}

# One series in its own folder; the helpers below share its counters.
kill_series() {
  local mode=$1 secs=$2 scale=$3 rows=$4 scores=$5 tables=${6:-30 60 100}
  local d="$ART/kill/$mode" out="$ART/kill/$mode.out" first="$ART/kill/$mode.first"
  new_store "$d" "$scale" "$rows" "$scores" "$tables" || { verdict "kill-$mode" 1 "could not make its data folder"; return; }
  score_rows "$d/prefs.db" >"$first"
  local kills=0 after_death=0 saved=0 bad_db=0 bad_settings=0 lost=0 deadline=$((SECONDS + secs)) i why=""
  : >"$out"
  for ((i = 0; i < 500 && SECONDS < deadline; i++)); do kill_once "$i"; done
  # The restart after the last kill runs to its end on what is left.
  echo "--- restart" >>"$out"
  timeout -k 5 120 dotnet "$APP" --headless --autoplay --check-invariants --scene Arena --seed $((SEED * 1000 + 999)) \
    --frames 300 --data-dir "$d" >>"$out" 2>&1
  local rc=$? damage_pattern='^Preferences: .*(damaged|moved it)|^Settings file '
  score_rows "$d/prefs.db" >"$d.after"
  lost=$((lost + $(rows_lost "$d.before" "$d.after")))
  local damage broken
  damage=$(game_log "$d" | grep -cE "$damage_pattern")
  broken=$(game_log "$d" | grep -m1 '^Invariant broken:')
  [ $rc -eq 0 ] || why=${why:-"the restart after the last kill exited with $rc"}
  [ "$damage" -eq 0 ] || why=${why:-"a start found damage: $(game_log "$d" | grep -m1 -E "$damage_pattern")"}
  [ -z "$broken" ] || why=${why:-"$broken"}
  [ "$(rows_lost "$first" "$d.after")" -eq 0 ] || why=${why:-"rows of the first store are gone"}
  [ $kills -gt 0 ] || why=${why:-"no kill happened"}
  [ "$mode" = play ] && after_death="-" saved="-"
  table_row kill "$(printf '%s\t' "$mode" "$kills" "$after_death" "$saved" "$bad_db" "$bad_settings" \
    "$(wc -l <"$first")" "$(wc -l <"$d.after")" "$lost" "$damage")${why:-ok}"
  verdict "kill-$mode" "$([ -z "$why" ]; echo $?)" "$why"
}

# Start I of a series: a bot run killed at its moment, then the database's integrity, the
# settings file and the committed rows.
kill_once() {
  local i=$1 lines died pid waited_for="" state lost_now
  score_rows "$d/prefs.db" >"$d.before"
  lines=$(wc -l <"$d/arena.log")
  died=$(grep -c '^DIED$' "$d/arena.log")
  [ "$mode" = saves ] && [ $((i % 3)) -eq 0 ] && rm -f "$d/$SETTINGS"
  echo "--- start $i" >>"$out"
  dotnet "$APP" --headless --autoplay --check-invariants --scene Arena --seed $((SEED * 1000 + i)) \
    --data-dir "$d" >>"$out" 2>&1 &
  pid=$!; STARTED+=("$pid")
  if [ "$mode" = play ]; then
    sleep "$(rand_between 3 30)e-1"
  elif [ ! -e "$d/$SETTINGS" ]; then
    wait_for_line "$d/arena.log" "$lines" '^Plik nie istnieje$' 100 "$pid"
    sleep "$(rand_between 0 20)e-3"
  else
    waited_for=death
    wait_for_line "$d/arena.log" "$lines" '^DIED$' 300 "$pid"
    sleep "$(rand_between 0 400)e-3"
  fi
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  kills=$((kills + 1))
  score_rows "$d/prefs.db" >"$d.after"
  lost_now=$(rows_lost "$d.before" "$d.after")
  lost=$((lost + lost_now))
  [ "$lost_now" -eq 0 ] || why=${why:-"kill $i lost $lost_now committed row(s)"}
  if [ "$waited_for" = death ] && [ "$(grep -c '^DIED$' "$d/arena.log")" -gt "$died" ]; then
    after_death=$((after_death + 1))
    [ "$(wc -l <"$d.after")" -gt "$(wc -l <"$d.before")" ] && saved=$((saved + 1))
  fi
  state=$(integrity "$d/prefs.db")
  [ "$state" = ok ] || { bad_db=$((bad_db + 1)); why=${why:-"integrity check after kill $i: $state"}; }
  state=$(settings_state "$d")
  case "$state" in
    ok|absent) ;;
    *) bad_settings=$((bad_settings + 1)); why=${why:-"settings file after kill $i: $state"} ;;
  esac
}

# Waits until FILE has a line matching PATTERN after its first SKIP lines, or about TENTHS of a
# second have passed, or PID has gone.
wait_for_line() {
  local file=$1 skip=$2 pattern=$3 tenths=$4 pid=$5 t
  for ((t = 0; t < tenths * 5; t++)); do
    tail -n +$((skip + 1)) "$file" 2>/dev/null | grep -qE "$pattern" && return 0
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.02
  done
  return 1
}

# ---------------------------------------------------------------- section: damaged files

# One case a line: the file damaged | the kind of damage. Every case starts from a healthy folder
# (a settings file for the 30x30 arena, 500 rows in each score table), damages one file, and runs
# 300 frames headless; a damaged database then plays on to the round's end (20,000 frames), so
# the score tables are written over what was left. Each run must end with status 0 within its
# bound, the damage must get a log line, and every score row that could still be read must stay.
# "huge" is a settings file of 16 MiB, and a healthy store of 200,000 rows.
DAMAGE_CASES=(
  "settings|empty" "settings|truncated" "settings|garbage" "settings|wrong-types" "settings|out-of-range"
  "settings|huge" "settings|zero-symlink" "settings|fifo" "settings|directory" "settings|broken-symlink"
  "settings|flipped-bytes" "settings|half-length"
  "prefs|empty" "prefs|truncated" "prefs|garbage" "prefs|wrong-schema" "prefs|schema-version" "prefs|wrong-types"
  "prefs|huge" "prefs|zero-symlink" "prefs|fifo" "prefs|directory" "prefs|broken-symlink" "prefs|foreign-row"
  "prefs|text-score" "prefs|out-of-range" "prefs|huge-count" "prefs|flipped-bytes" "prefs|half-length"
)
DAMAGE_POOL=10
DAMAGE_BOUND=15      # seconds for a 300-frame run (it takes 1 to 3)
ROUND_BOUND=20       # seconds for the run to the round's end (it takes 3 to 8)
# A run that reads a file without end fails fast instead of taking the machine's memory.
DAMAGE_HEAP=0x20000000
# Files that only look odd: a large healthy store, and a well-formed row of a key the game does not
# use. Nothing needs saying about them.
DAMAGE_WELL_FORMED=("prefs|huge" "prefs|foreign-row")
# The cases that may run into their bounds start first, so the others run meanwhile.
DAMAGE_SLOW=("prefs|huge-count" "settings|fifo" "prefs|fifo" "prefs|huge" "settings|zero-symlink" "prefs|zero-symlink")

damage_section() {
  local dir="$ART/damage" entry
  rm -rf "$dir"; mkdir -p "$dir"
  new_table "damaged files, 300 frames each" damage \
    $'file\tdamage\texit\twall s\tlog line\trows readable\trows after\trows lost\tround exit\tresult'
  new_store "$dir/healthy" 0 500 || { verdict damage 1 "could not make the healthy folder"; return; }
  new_store "$dir/huge-store" 0 200000 falling 30 || { verdict damage 1 "could not make the large folder"; return; }
  local running=0
  for entry in "${DAMAGE_SLOW[@]}" "${DAMAGE_CASES[@]}"; do
    [ -e "$dir/${entry/|/-}.result" ] && continue
    damage_case "${entry%%|*}" "${entry#*|}" >"$dir/${entry/|/-}.result" 2>&1 &
    STARTED+=("$!")
    running=$((running + 1))
    if [ $running -ge $DAMAGE_POOL ]; then wait -n; running=$((running - 1)); fi
  done
  wait
  for entry in "${DAMAGE_CASES[@]}"; do
    local result="$dir/${entry/|/-}.result" row
    row=$(tail -n 1 "$result")
    table_row damage "$row"
    local why=${row##*$'\t'}
    verdict "damage-${entry/|/-}" "$([ "$why" = ok ]; echo $?)" "$why"
  done
}

# Runs one case in its own folder and prints its table row (the last field "ok" or why not).
damage_case() {
  local target=$1 kind=$2 d="$ART/damage/$1-$2" why=""
  local base="$ART/damage/healthy"
  [ "$kind" = huge ] && [ "$target" = prefs ] && base="$ART/damage/huge-store"
  rm -rf "$d"; cp -a "$base" "$d"; rm -f "$d/arena.log" "$d/arena.log.1"
  local file="$d/$SETTINGS" pattern='^Settings file'
  [ "$target" = prefs ] && file="$d/prefs.db" pattern='^(Preferences:|Score table )'
  damage_file "$target" "$kind" "$file" "$d"
  score_rows "$file" >"$d.readable"
  [ "$target" = settings ] && score_rows "$d/prefs.db" >"$d.readable"

  local start=$SECONDS rc
  DOTNET_GCHeapHardLimit=$DAMAGE_HEAP timeout -k 5 "$DAMAGE_BOUND" dotnet "$APP" --headless --autoplay --scene Arena \
    --seed 5 --frames 300 --data-dir "$d" >"$d.out" 2>&1
  rc=$?
  local wall=$((SECONDS - start)) round="-"
  case $rc in
    0) ;;
    124|137) why="still running after $DAMAGE_BOUND s" ;;
    *) why="exit $rc: $(crash_lines "$d.out" | head -n 1)" ;;
  esac
  if [ "$target" = prefs ]; then
    DOTNET_GCHeapHardLimit=$DAMAGE_HEAP timeout -k 5 "$ROUND_BOUND" dotnet "$APP" --headless --autoplay --scene Arena \
      --seed 5 --frames 20000 --data-dir "$d" >"$d.round.out" 2>&1
    round=$?
    case $round in
      0) grep -q '^DIED$' "$d/arena.log" || why=${why:-"no round ended in 20000 frames"} ;;
      124|137) why=${why:-"froze: the run to the round's end took over $ROUND_BOUND s"} ;;
      *) why=${why:-"the run to the round's end exited with $round: $(crash_lines "$d.round.out" | head -n 1)"} ;;
    esac
  fi
  local line errors lost
  line=$(game_log "$d" | grep -m1 -E "$pattern")
  if [ -z "$line" ] && [[ " ${DAMAGE_WELL_FORMED[*]} " != *" $target|$kind "* ]]; then
    why=${why:-"no log line about the damage"}
  fi
  errors=$(cat "$d.out" "$d.round.out" 2>/dev/null | crash_lines /dev/stdin | head -n 1)
  [ -z "$errors" ] || why=${why:-"errors in the log: $errors"}
  score_rows "$d/prefs.db" >"$d.after"
  lost=$(rows_lost "$d.readable" "$d.after")
  [ "$lost" -eq 0 ] || why=${why:-"$lost readable score row(s) lost"}
  printf '%s\t' "$target" "$kind" "$rc" "$wall" "$([ -n "$line" ] && echo yes || echo no)" \
    "$(wc -l <"$d.readable")" "$(wc -l <"$d.after")" "$lost" "$round"
  echo "${why:-ok}"
}

# Overwrites the value of row ROW of family PREFIX with VALUE (an SQL literal) where the store
# keeps it: among its rows, or as a key in a store of the first layout.
set_row() {
  local file=$1 prefix=$2 row=$3 value=$4
  sqlite3 "$file" "UPDATE pref_rows SET value = $value WHERE prefix = '$prefix' AND place =
    (SELECT place FROM pref_rows WHERE prefix = '$prefix' ORDER BY place LIMIT 1 OFFSET $((row - 1)))" 2>/dev/null \
    || sqlite3 "$file" "UPDATE prefs SET value = $value WHERE key = '$prefix$row'"
}

# Pseudo-random bytes, the same for the same seed.
garbage() { LC_ALL=C awk -v n="$1" -v s="$2" 'BEGIN { srand(s); for (i = 0; i < n; i++) printf "%c", int(rand() * 255) + 1 }'; }

# XORs COUNT bytes of FILE with 0x5A, starting at OFFSET.
flip_bytes() {
  local file=$1 offset=$2 count=$3 i b
  for ((i = 0; i < count; i++)); do
    b=$(od -An -tu1 -j $((offset + i)) -N1 "$file" | tr -d ' ')
    [ -n "$b" ] || break
    printf "\\x$(printf '%02x' $((b ^ 0x5A)))" | dd of="$file" bs=1 seek=$((offset + i)) conv=notrunc status=none
  done
}

damage_file() {
  local target=$1 kind=$2 file=$3 d=$4 size
  size=$(stat -c %s "$file")
  case "$target:$kind" in
    *:empty)          : >"$file" ;;
    settings:truncated) head -c 37 "$file" >"$file.tmp" && mv "$file.tmp" "$file" ;;
    prefs:truncated)  head -c 1500 "$file" >"$file.tmp" && mv "$file.tmp" "$file" ;;
    *:garbage)        garbage "$size" 7 >"$file" ;;
    *:half-length)    truncate -s $((size / 2)) "$file" ;;
    *:zero-symlink)   rm -f "$file"; ln -s /dev/zero "$file" ;;
    *:fifo)           rm -f "$file"; mkfifo "$file" ;;
    *:directory)      rm -f "$file"; mkdir "$file"; echo "left here" >"$file/note" ;;
    *:broken-symlink) rm -f "$file"; ln -s "$d/nowhere/$(basename "$file")" "$file" ;;
    settings:flipped-bytes) flip_bytes "$file" 20 4; flip_bytes "$file" 120 4 ;;
    prefs:flipped-bytes)    # the header of a page in the middle of the file, where the rows' B-tree is
      local page; page=$(od -An -tu1 -j 16 -N2 "$file" | awk '{ print $1 * 256 + $2 }')
      flip_bytes "$file" $((size / page / 2 * page)) 12 ;;
    settings:wrong-types)
      printf '{\n  "backgroundVolume": "loud",\n  "shootVolume": [1],\n  "rotationXValue": null,\n  "rotationYValue": {},\n  "alphaValue": true,\n  "scale": "0",\n  "quality": 1.5,\n  "leftBool": 1,\n  "events": "yes",\n  "stg": null\n}' >"$file" ;;
    settings:out-of-range)
      printf '{\n  "backgroundVolume": 40,\n  "shootVolume": -1,\n  "rotationXValue": 1e39,\n  "rotationYValue": 0.6,\n  "alphaValue": 0,\n  "scale": 2147483648,\n  "quality": 99,\n  "leftBool": false,\n  "events": true,\n  "stg": true\n}' >"$file" ;;
    settings:huge)
      { printf '{\n  "scale": 0,\n  "padding": "'; head -c $((16 * 1024 * 1024)) /dev/zero | tr '\0' 'x'; printf '"\n}\n'; } >"$file" ;;
    prefs:huge)       ;; # a healthy store, only large: the folder holds 200,000 rows already
    prefs:wrong-schema)   sqlite3 "$file" "ALTER TABLE prefs RENAME COLUMN kind TO type" ;;
    prefs:schema-version) sqlite3 "$file" "PRAGMA user_version = 99" ;;
    prefs:wrong-types)    set_row "$file" Name30 2 42; set_row "$file" Score30 3 1.5 ;;
    prefs:foreign-row)    sqlite3 "$file" "INSERT INTO prefs VALUES ('Foo', 1, 0.06)" ;;
    prefs:text-score)     sqlite3 "$file" "INSERT OR REPLACE INTO prefs VALUES ('Score304', 0, 'abc')" ;;
    prefs:out-of-range)   set_row "$file" Score30 5 9999999999 ;;
    prefs:huge-count)     sqlite3 "$file" "UPDATE prefs SET value = 2147483647 WHERE key = 'People30'" ;;
    *) echo "soak: no such damage '$target:$kind'"; return 1 ;;
  esac
}

# ---------------------------------------------------------------- section: random input

INPUT_KEYS=(w a s d Up Down Left Right space Shift_L Control_L Control_R f Escape Return BackSpace Tab
  F1 F5 F11 F12 ctrl+F12 shift+F12 alt+Return ctrl+c q x 1 2 3)
INPUT_SIZES=(1280x720 800x600 1920x1080 3840x2160 640x480 161x121 2000x400 400x1500)

XPID=""
start_display() {
  local n
  for n in $(seq 170 250); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 3840x2160x24 -nolisten tcp >"$ART/input/xvfb.log" 2>&1 &
      XPID=$!; STARTED+=("$XPID")
      export DISPLAY=":$n"
      local t
      for t in $(seq 1 50); do
        xdotool getdisplaygeometry >/dev/null 2>&1 && return 0
        sleep 0.1
      done
      return 1
    fi
  done
  return 1
}

# The game in a window from its first scene, with a working folder of its own: whatever it writes
# there (raylib's own screenshots and recordings) is counted afterwards.
start_window_game() {
  local dir=$1 out=$2
  (cd "$dir/cwd" && exec dotnet "$APP" --data-dir "$dir/data" --seed "$SEED") >>"$out" 2>&1 &
  GAME=$!; STARTED+=("$GAME")
  WID=$(timeout 30 xdotool search --sync --pid "$GAME" --name '^Arena$' 2>/dev/null | head -n 1)
  [ -n "$WID" ] || WID=$(timeout 10 xdotool search --sync --name '^Arena$' 2>/dev/null | head -n 1)
  W=1280 H=720
  [ -n "$WID" ]
}

# One random action on the window, also written to ACTIONS: keys and chords, clicks, drags with
# either button, the wheel, resizes, the window hidden and shown (it loses and regains the focus),
# or a pause.
random_action() {
  local x=$((RANDOM % W)) y=$((RANDOM % H)) what
  case $((RANDOM % 12)) in
    0|1|2) what=${INPUT_KEYS[RANDOM % ${#INPUT_KEYS[@]}]}
           # shellcheck disable=SC2086 # a chord is split into its keys
           xdotool keydown ${what//+/ } 2>/dev/null; sleep "0.0$((RANDOM % 10))"; xdotool keyup ${what//+/ } 2>/dev/null ;;
    3)     what="keys w w a d space"; xdotool key --delay 30 w w a d space 2>/dev/null ;;
    4|5)   what="click $x,$y"; xdotool mousemove --window "$WID" "$x" "$y" click 1 2>/dev/null ;;
    6|7)   local button=$((RANDOM % 2 * 2 + 1)) dx=$((RANDOM % 600 - 300)) dy=$((RANDOM % 400 - 200))
           what="drag button $button from $x,$y by $dx,$dy"
           xdotool mousemove --window "$WID" "$x" "$y" mousedown "$button" 2>/dev/null; sleep 0.05
           xdotool mousemove_relative -- "$dx" "$dy" 2>/dev/null; sleep 0.05
           xdotool mouseup "$button" 2>/dev/null ;;
    8)     local wheel=$((4 + RANDOM % 2)) times=$((RANDOM % 5 + 1))
           what="wheel $([ $wheel -eq 4 ] && echo up || echo down) x$times at $x,$y"
           xdotool mousemove --window "$WID" "$x" "$y" click --repeat "$times" "$wheel" 2>/dev/null ;;
    9)     local size=${INPUT_SIZES[RANDOM % ${#INPUT_SIZES[@]}]}
           what="resize $size"; W=${size%x*} H=${size#*x}
           xdotool windowsize "$WID" "$W" "$H" 2>/dev/null ;;
    10)    what="focus away and back"
           xdotool windowunmap --sync "$WID" 2>/dev/null; sleep "0.$((RANDOM % 4))"
           xdotool windowmap --sync "$WID" 2>/dev/null; xdotool windowfocus "$WID" 2>/dev/null ;;
    11)    what="pause"; sleep "0.$((RANDOM % 5))" ;;
  esac
  echo "$SECONDS $what" >>"$ACTIONS"
}

# A few moves first that have hurt before: raylib's own F12 and Ctrl+F12, a recording while the
# window shrinks from 3840x2160, full screen; then random actions until the time is up. A clean
# exit (a press on Exit) is a player quitting, a non-zero one a crash: either way the game is
# started again, so the whole time is played; the table counts both.
input_section() {
  local dir="$ART/input" out="$ART/input/game.out"
  rm -rf "$dir"; mkdir -p "$dir/cwd" "$dir/data"
  ACTIONS="$dir/actions.log"
  new_table "random input in a window, ${INPUT_SECONDS} s" input \
    $'actions\tquits\tcrashes\tscreenshots kept\tstray files\terrors in the log\tresult'
  ensure_packages xvfb xauth xdotool || { verdict input 1 "xvfb or xdotool missing"; return; }
  start_display || { verdict input 1 "no free display for Xvfb"; return; }
  : >"$out"; : >"$ACTIONS"
  local why="" actions=0 quits=0 crashes=0 rc
  if start_window_game "$dir" "$out"; then
    echo "$SECONDS opening: F12, Ctrl+F12 at 3840x2160 shrinking to 1280x720, F11 twice" >>"$ACTIONS"
    sleep 1
    hold_keys F12; sleep 0.5
    xdotool windowsize "$WID" 3840 2160; W=3840 H=2160; sleep 1
    hold_keys Control_L F12; sleep 1.5
    xdotool windowsize "$WID" 1280 720; W=1280 H=720; sleep 1.5
    hold_keys Control_L F12; sleep 0.5
    hold_keys F11; sleep 0.5; hold_keys F11; sleep 0.3
  else
    why="no window appeared"
  fi
  local deadline=$((SECONDS + INPUT_SECONDS))
  while [ -z "$why" ] && [ $SECONDS -lt $deadline ] && [ $actions -lt 100000 ]; do
    if ! kill -0 "$GAME" 2>/dev/null; then
      wait "$GAME"; rc=$?
      if [ $rc -eq 0 ]; then quits=$((quits + 1)); else crashes=$((crashes + 1)); fi
      echo "$SECONDS the game exited with status $rc" >>"$ACTIONS"
      [ $((quits + crashes)) -le 20 ] || break
      start_window_game "$dir" "$out" || { why="no window after a restart"; break; }
    fi
    random_action
    actions=$((actions + 1))
  done
  if kill -0 "$GAME" 2>/dev/null; then
    stop_window_game
  else
    wait "$GAME"; rc=$?
    if [ $rc -eq 0 ]; then quits=$((quits + 1)); else crashes=$((crashes + 1)); fi
  fi
  local stray shots errors
  stray=$(find "$dir/cwd" -mindepth 1 | wc -l)
  shots=$(find "$dir/data" -path '*screenshots*' -type f 2>/dev/null | wc -l)
  errors=$( (crash_lines "$out"; game_errors "$out") | head -n 3)
  [ -z "$why" ] && [ $crashes -gt 0 ] && why="$crashes crash(es), first: $(grep -m1 'exited with status [1-9]' "$ACTIONS" | cut -d' ' -f2-) (actions before it in $ACTIONS)"
  [ -z "$why" ] && [ "$stray" -gt 0 ] && why="$stray file(s) written into the working folder: $(ls "$dir/cwd" | head -n 3 | tr '\n' ' ')"
  [ -z "$why" ] && [ -n "$errors" ] && why="errors in the log: $(head -n 1 <<<"$errors")"
  table_row input "$(printf '%s\t' "$actions" "$quits" "$crashes" "$shots" "$stray" "$(grep -c . <<<"$errors")")${why:-ok}"
  verdict input "$([ -z "$why" ]; echo $?)" "$why"
  kill "$XPID" 2>/dev/null; wait "$XPID" 2>/dev/null; XPID=""
}

# Presses the keys together and holds them for a few frames.
hold_keys() { xdotool keydown "$@" 2>/dev/null; sleep 0.12; xdotool keyup "$@" 2>/dev/null; }

stop_window_game() {
  kill -0 "$GAME" 2>/dev/null || return 0
  kill -TERM "$GAME" 2>/dev/null
  local t
  for t in $(seq 1 50); do kill -0 "$GAME" 2>/dev/null || break; sleep 0.1; done
  kill -9 "$GAME" 2>/dev/null
  wait "$GAME" 2>/dev/null
}

# ---------------------------------------------------------------- main

main() {
  parse_args "$@"
  RANDOM=$SEED
  mkdir -p "$ART"
  local started=$SECONDS
  ensure_packages sqlite3 jq || { echo "soak: 0 passed, 1 failed"; return 1; }
  if [ $OWN_BUILD -eq 1 ]; then build || { echo "soak: 0 passed, 1 failed"; return 1; }; fi
  local section
  for section in soak kill damage input; do
    [[ ",$ONLY," == *",$section,"* ]] || continue
    echo "soak: section $section"
    local section_start=$SECONDS
    "${section}_section"
    echo "soak: section $section took $((SECONDS - section_start)) s"
  done
  print_tables
  echo "soak: took $((SECONDS - started)) s; data folders and logs are in $ART"
  echo "soak: $PASSED passed, $FAILED failed"
  [ $FAILED -eq 0 ]
}

# On one line, so an edit to this file while it runs cannot feed bash a half-read line afterwards.
main "$@"; exit
