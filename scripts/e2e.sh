#!/usr/bin/env bash
# End-to-end check of the real program: it runs in a real window on a private Xvfb display,
# gets scripted input through xdotool, saves screenshots and has them checked.
#   scripts/e2e.sh            run every case
#   scripts/e2e.sh NAME...    run only the named cases
# Screenshots and logs go to artifacts/e2e/. Exits non-zero when any case fails, saying why.
set -uo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
ART="$ROOT/artifacts/e2e"
APP="$ROOT/src/Arena.Desktop/bin/Release/net10.0/Arena.dll"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# One case a line: name | mode | scene | frames | input script | text regions | log lines expected
#   | extra checker flags
#   mode:    window (screenshot is taken and checked), window@WxH (the same in a window of that
#            size), left (the same with the left-hand layout chosen in the settings), bot (a window
#            the autoplay bot plays), quit (a window that the game itself must close, with status
#            0, before its frames are up) or headless (exit status and log only); "MODE<CASE"
#            starts on a copy of CASE's data folder
#   scene:   the scene's name, optionally followed by " seed=NAME" (run seed_NAME on the data
#            folder first) and program flags (" --max-fps 20", " --windowed 800x600")
#   script:  steps split by ';':  wait S | key K S (hold K for S seconds) | hold K+K S
#            | click X Y (held 80 ms) | tap X Y (plain `xdotool click 1`: press and release usually
#            between two frames) | drag X1 Y1 X2 Y2 | wheel N (N notches down; negative: up)
#            | look DX DY (drag with the right button) | move DX DY (plain mouse
#            motion, no button) | resize W H | blur (the window loses the keyboard focus) | focus
#            | type TEXT (typed as characters) | await TEXT (until the log holds TEXT). After look,
#            wait before clicking: giving the cursor back puts the pointer where the look began, on
#            the next frame. Frames are logic steps of 1/60 s that keep to real time, so frame N
#            comes about N/60 seconds after the scene starts, which a case that catches a moment
#            (a blast, a burst) awaits; such a case draws only 20 pictures a second (three steps
#            each), so that a busy machine still keeps up.
#   regions: x,y,w,h rectangles (window pixels, top-left origin) that must hold text, split by ' '
#   expect:  substrings that must appear in the program's log, split by '|', or "stored TEXT": the
#            data folder's preference store holds the value TEXT (put checker flags
#            such as --no-lit (no 3D in view) or --min-colours N after a final '|--'; the
#            arena's tiles, crates and enemies are lit, so only its game over, shown over the
#            darkness of the fall, goes without)
# Where the menu's widgets are in a 1280x720 window (window pixels): the nickname field 290,260,
# Play 290,356, Info 132,446, Settings 290,446, Scores 448,446, Exit 290,522. Settings panel: the
# music slider 102-422 at y 239, the arena size list 628,247 (options 30, 60, 100 at y 297, 347,
# 397), Apply 510,620, Defaults 770,620, Back 1126,91; a dialog's single button 640,427, or Yes
# 533,427 and No 747,427. Scores panel: the tabs at y 167 (x 420, 640, 860), the list 190-1090 x
# 244-574, Delete all 320,622.
MENU_OPEN="wait 1.4"
SET_30="click 290 446; wait 0.8; click 628 247; wait 0.3; click 628 297; wait 0.3; click 510 620; wait 0.4; click 640 427; wait 0.3; click 1126 91; wait 0.6"
SET_100="click 290 446; wait 0.8; click 628 247; wait 0.3; click 628 397; wait 0.3; click 510 620; wait 0.4; click 640 427; wait 0.3; click 1126 91; wait 0.6"
CASES=(
  "sandbox-still|window|Sandbox|60||24,20,420,56 24,90,220,64|Screenshot saved"
  "sandbox-input|window|Sandbox|420|wait 0.5; click 134 122; wait 0.2; click 134 122; key space 0.2; key w 0.4; look 60 0; wait 0.3; click 180 194; type Ala ma kota; key BackSpace 0.05|24,20,420,56 24,170,320,48|Sandbox: ball thrown|Sandbox: 2 clicks"
  "sandbox-quick-click|window|Sandbox|300|wait 0.5; tap 134 122; wait 0.3; tap 134 122; wait 0.3; tap 134 122; wait 0.3; tap 134 122; wait 0.3; tap 134 122|24,20,420,56|Sandbox: 5 clicks"
  "sandbox-crowd|window|Sandbox Crowd|240||24,20,420,56|Screenshot saved"
  "intro|window|Intro|50||440,280,400,170|Screenshot saved|-- --no-lit --min-colours 16"
  "intro-to-menu|window|Intro|330||60,314,460,84|Signed in!|Screenshot saved|-- --min-colours 256"
  "menu-still|window|Menu|90||60,30,460,110 60,314,460,84 60,416,460,60|Screenshot saved|-- --min-colours 256"
  "menu-800|window|Menu --windowed 800x600|90||38,94,287,69 38,271,287,52 38,335,287,37|Screenshot saved|-- --min-colours 256"
  "menu-christmas|window|Menu --date 2026-12-10T12:00|90||60,314,460,84 900,650,190,30|Screenshot saved|-- --min-colours 256"
  "menu-quick-play|window|Menu|330|$MENU_OPEN; tap 290 356; wait 2|16,16,200,48|Plik nie istnieje|Screenshot saved|-- --min-colours 256"
  "menu-fullscreen|window|Menu --windowed 800x600|150|$MENU_OPEN; key F11 0.1; wait 0.5|60,314,460,84|Display: full screen|-- --min-colours 256"
  "info-panel|window|Menu|150|$MENU_OPEN; click 132 446; wait 0.8|180,84,600,56 176,160,928,150 176,370,900,220|Screenshot saved|-- --no-lit --min-colours 128"
  "settings-panel|window|Menu|150|$MENU_OPEN; click 290 446; wait 0.8|86,144,360,34 86,188,360,30 478,222,300,50 840,144,354,34 400,590,480,60|Plik nie istnieje|Screenshot saved|-- --no-lit --min-colours 128"
  "settings-800|window|Menu --windowed 800x600|150|$MENU_OPEN; click 181 354; wait 0.8|54,165,225,21 299,214,188,31 100,439,460,38|Plik nie istnieje|Screenshot saved|-- --no-lit --min-colours 128"
  "settings-apply|window|Menu|300|$MENU_OPEN; click 290 446; wait 0.8; click 628 247; wait 0.3; click 628 397; wait 0.3; drag 326 239 180 239; wait 0.2; click 640 418; wait 0.2; click 510 620; wait 0.6|360,250,560,110|Plik nie istnieje|Screenshot saved|-- --no-lit --min-colours 128"
  "settings-after-apply|window<settings-apply|Menu|150|$MENU_OPEN; click 290 446; wait 0.8|86,188,360,30 478,222,300,50|Plik istnieje|0.6,0.6,True,True|-- --no-lit --min-colours 128"
  "settings-defaults|window<settings-apply|Menu|300|$MENU_OPEN; click 290 446; wait 0.8; click 770 620; wait 0.4; click 533 427; wait 0.4; click 640 427; wait 0.6|86,188,360,30 478,222,300,50|Plik nie istnieje|0.6,0.6,False,True|-- --no-lit --min-colours 128"
  "round-30|window|Menu|840|$MENU_OPEN; click 290 260; type Zoë; $SET_30; click 290 356; wait 5|430,96,420,84|Plik istnieje|Screenshot saved|stored Zoë|-- --min-colours 256"
  "round-60|window|Menu|600|$MENU_OPEN; click 290 260; type Ann; click 290 356; wait 5|430,96,420,84|Plik istnieje|Screenshot saved|-- --min-colours 256"
  # Edits at the caret: "Zoë", two letters back, "A" in; a click left of the text, "M" in; the end, one letter off.
  "nickname-caret|window|Menu|720|$MENU_OPEN; click 290 260; type Zoë; key Left 0.05; key Left 0.05; type A; click 66 260; type M; key End 0.05; key BackSpace 0.05; click 290 356; wait 5|430,96,420,84|Plik istnieje|Screenshot saved|stored MZAo|-- --min-colours 256"
  "round-100|window|Menu|840|$MENU_OPEN; click 290 260; type Ann; $SET_100; click 290 356; wait 5|430,96,420,84|Plik istnieje|Screenshot saved|-- --min-colours 256"
  "nickname-scores|window|Menu|1500|$MENU_OPEN; click 290 260; type Zoë; $SET_30; click 290 356; wait 3; hold w+Shift_L+space 5; wait 2.5; click 640 480; wait 3; click 448 446; wait 1|190,244,900,104|DIED|Screenshot saved|stored Zoë|-- --no-lit --min-colours 128"
  "bot-rounds|headless|Arena|36000|||DIED"
  "scores-medals|window<bot-rounds|Menu|180|$MENU_OPEN; click 448 446; wait 0.8; click 640 167; wait 0.5|190,244,900,156|Screenshot saved|-- --no-lit --min-colours 128"
  "scores-800|window<bot-rounds|Menu --windowed 800x600|180|$MENU_OPEN; click 280 354; wait 0.8; click 400 179; wait 0.5|119,227,562,98|Screenshot saved|-- --no-lit --min-colours 128"
  "delete-all|window<bot-rounds|Menu|300|$MENU_OPEN; click 448 446; wait 0.8; click 640 167; wait 0.4; click 320 622; wait 0.4; click 533 427; wait 0.6|360,250,560,110|Deleted601|Screenshot saved|-- --no-lit --min-colours 128"
  "scores-10k|window|Menu seed=scores_10k --max-fps 0|1500|$MENU_OPEN; click 448 446; wait 0.8; wheel 40; key Page_Down 4; drag 640 520 640 300; wait 0.5|190,244,900,330|Screenshot saved|-- --no-lit --min-colours 128"
  "keys-panels|window|Menu|420|$MENU_OPEN; key Down 0.1; key Down 0.1; key Return 0.1; wait 0.8; key Tab 0.1; key Tab 0.1; key Right 0.1; key Right 0.1; key Escape 0.1; wait 0.6; key Right 0.1; key Return 0.1; wait 0.8; key Tab 0.1; key Tab 0.1|140,140,1000,60 240,205,800,40|Screenshot saved|-- --no-lit --min-colours 128"
  "scores-long-names|window|Menu seed=odd_names|180|$MENU_OPEN; click 448 446; wait 0.8|190,244,900,156|Score table People30|-- --no-lit --min-colours 128"
  "menu-exit|quit|Menu|600|$MENU_OPEN; click 290 522; wait 0.5||"
  "arena-still|window|Arena|120||16,16,200,48|Screenshot saved|-- --min-colours 256"
  "arena-fight|bot|Arena|1200||16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "arena-game-over|window|Arena|600|wait 1.5; hold w+Shift_L+space 5|440,300,400,200|DIED|Screenshot saved|-- --no-lit --min-colours 128"
  "arena-restart|window|Arena|480|wait 1.5; key Escape 0.15; wait 0.4; click 640 400|16,16,200,48|Plik nie istnieje|Plik istnieje|Screenshot saved"
  "headless-soak|headless|Sandbox|3600|||"
  "arena-soak|headless|Arena|36000|||DIED"
  # A click on the view captures the pointer; then plain motion turns the view down to the floor,
  # and keyboard play left the touch controls (fire at the bottom right, jump above it) hidden.
  "arena-mouse-look|window|Arena|300|wait 2; key d 0.3; click 640 300; wait 0.3; move 0 900; wait 0.4|16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 128 --no-sky-region 100,200,800,100 --no-text-region 1050,490,140,140 --no-text-region 1080,320,100,100"
  # Escape pauses and frees the pointer, and so does losing the focus: motion then turns nothing.
  "arena-mouse-free|window|Arena|480|wait 2; click 640 300; wait 0.3; key Escape 0.15; wait 0.3; move 0 900; wait 0.3; click 640 320; wait 0.3; click 640 300; wait 0.3; blur; wait 0.3; move 0 900; wait 0.3; focus|16,16,200,48|Mouse captured for looking|Mouse freed|Mouse freed: the window lost the focus|Screenshot saved|-- --sky-region 100,200,800,100"
  "arena-800x600|window@800x600|Arena|150||10,8,150,34 270,60,260,52|Screenshot saved|-- --sky-region 100,130,500,60"
  "arena-tall|window@720x1200|Arena|150||10,8,130,30 244,54,232,46|Screenshot saved|-- --sky-region 60,200,600,150"
  # F12 and Ctrl+F12 are the game's: its own screenshots, no recording of raylib's, and a
  # shrinking window survives them.
  "arena-f12|window|Arena|360|wait 1.2; key F12 0.1; wait 0.3; hold Control_L+F12 0.1; wait 0.3; resize 800 600; wait 0.4; hold Control_L+F12 0.1; wait 0.3|10,8,150,34|screenshots/arena-0001.png|screenshots/arena-0002.png|screenshots/arena-0003.png"
  # Full screen and back while the mouse is captured: the pointer moving with the window turns
  # nothing, so the view still looks at the horizon.
  "arena-fullscreen-look|window@800x600|Arena|360|wait 1.5; click 400 300; wait 0.3; key F11 0.1; wait 1; key F11 0.1; wait 1|10,8,150,34|Mouse captured for looking|Display: full screen|-- --sky-region 100,200,500,60"
  "games-rounds|headless|Games Service Lab|40000|||Signed in!|Shooter Welcome Unlock: True|Points 60x60 Leaderboard update success: True|You got 25 points on 60x60: True"
  "games-achievements|window<games-rounds|Games Service Lab|270|wait 1.5; click 1102 593; wait 0.4; click 1090 600; wait 0.2; click 1090 600; wait 0.3|176,52,300,54 176,160,560,60|Shooter Welcome Unlock: True|-- --no-lit --min-colours 64"
  "games-leaderboards|window<games-rounds|Games Service Lab|240|wait 1.5; click 1102 663; wait 0.5|176,52,300,54 176,216,700,44|Shooter Welcome Unlock: True|-- --no-lit --min-colours 64"
  "games-signed-out|window|Games Service Lab|180|wait 1.2; click 1102 523; wait 0.4; click 1102 593; wait 0.4|360,240,560,60|Cannot show Achievements, not logged in|-- --no-lit --min-colours 32"
  "games-toast|window|Games Service Lab|90||410,100,460,64|Shooter Welcome Unlock: True|-- --no-lit --min-colours 32"
  "games-arena|bot|Games Service Lab|480||16,16,200,48 1030,37,150,30|Shooter Welcome Unlock: True|-- --min-colours 256"
  "range-still|window|Range|120||16,16,200,48 430,96,420,84 40,160,120,200|Screenshot saved|-- --min-colours 256"
  "range-chain|window|Range --max-fps 20|204|await Plik; wait 1.5; look -375 58; look -375 58; wait 0.4; key f 0.1|16,16,200,48|Screenshot saved|-- --min-colours 256"
  "range-rifle|window|Range --max-fps 20|207|await Plik; wait 1.5; key d 0.45; wait 0.3; look -333 0; wait 0.4; key f 0.1|16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "range-rocket|window|Range --max-fps 20|252|await Plik; wait 1.5; key a 0.45; wait 0.3; look 375 10; look 375 10; wait 0.4; key f 0.1|16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "range-hit-marker|window|Range --max-fps 20|168|await Plik; wait 1.5; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230; click 100 230|16,16,200,48|Big Enemy 1|Screenshot saved|-- --min-colours 256"
  "range-hurt|window|Range --max-fps 20|192|await Plik; wait 1.5; key a 0.45; wait 0.3; look 0 600; wait 0.4; key f 0.1|16,16,200,48|Screenshot saved|-- --min-colours 256"
  "range-left-pistol|left|Range --touch-controls|120||16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "range-left-rifle|left|Range --touch-controls|240|await Plik; wait 1.5; key d 0.45|16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "range-left-launcher|left|Range --touch-controls|240|await Plik; wait 1.5; key a 0.45|16,16,200,48 430,96,420,84|Screenshot saved|-- --min-colours 256"
  "season-menu-default|window|Menu --date 2026-06-15T12:00|90||60,40,340,80|Screenshot saved|-- --min-colours 128"
  "season-menu-easter|window|Menu --date 2026-04-05T12:00|90||735,648,195,34|Screenshot saved|-- --min-colours 128"
  "season-menu-christmas|window|Menu --date 2026-12-23T12:00|90||895,648,195,34|Screenshot saved|-- --min-colours 128"
  "season-menu-halloween|window|Menu --date 2026-10-28T20:00|90||1057,648,195,34|Screenshot saved|-- --min-colours 128"
  "countdown-hours|window|Menu --date 2026-12-31T20:00|60||895,648,195,34|Screenshot saved|-- --min-colours 128"
  "countdown-minutes|window|Menu --date 2026-12-31T23:58:00|60||895,648,195,34|Screenshot saved|-- --min-colours 128"
  "countdown-seconds|window|Menu --date 2026-12-31T23:59:50|60||895,648,195,34|Screenshot saved|-- --min-colours 128"
  "season-arena-default|window|Menu --date 2026-06-15T12:00|480|wait 1.5; click 290 356|16,16,200,48|Plik|Screenshot saved|-- --min-colours 256"
  "season-arena-easter|window|Menu --date 2026-04-05T12:00|480|wait 1.5; click 290 356|16,16,200,48|Plik|Screenshot saved|-- --min-colours 256"
  "season-arena-christmas|window|Menu --date 2026-12-23T12:00|480|wait 1.5; click 290 356|16,16,200,48|Plik|Screenshot saved|-- --min-colours 256"
  "season-arena-halloween|window|Menu --date 2026-10-28T20:00|480|wait 1.5; click 290 356|16,16,200,48|Plik|Screenshot saved|-- --min-colours 128"
)

fail() { echo "e2e FAIL [$1]: $2"; FAILED=$((FAILED + 1)); CASE_OK=0; }

XPID=""
GPID=""
cleanup() {
  [ -n "$GPID" ] && kill "$GPID" 2>/dev/null
  [ -n "$XPID" ] && kill "$XPID" 2>/dev/null
  return 0
}
trap cleanup EXIT

# Large enough for the tall and the full-HD windows; others sit in its middle.
SCREEN_W=1920 SCREEN_H=1200
start_display() {
  local n
  for n in $(seq 91 160); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      # -noreset: the keyboard given below would be forgotten each time the last window closes.
      Xvfb ":$n" -screen 0 "${SCREEN_W}x${SCREEN_H}x24" -nolisten tcp -noreset >"$ART/xvfb.log" 2>&1 &
      XPID=$!
      export DISPLAY=":$n"
      for _ in $(seq 1 50); do
        if xdotool getdisplaygeometry >/dev/null 2>&1; then give_keys; return 0; fi
        sleep 0.1
      done
      echo "e2e: Xvfb on :$n did not come up"; cat "$ART/xvfb.log"; return 1
    fi
  done
  echo "e2e: no free display number"; return 1
}

# The letters the cases type that a US keyboard lacks sit on spare keys (F13 on), as on a
# keyboard whose layout has them. Without a key of its own, xdotool lends a letter a key for the
# moment it types it, and the game's window library reads that key before the loan shows.
TYPED_EXTRAS=(ediaeresis)
give_keys() {
  local map key=13 sym
  map=$(xkbcomp -w 0 "$DISPLAY" - 2>/dev/null) || { echo "e2e: could not read the keyboard"; return 0; }
  for sym in "${TYPED_EXTRAS[@]}"; do
    map=$(sed "s/key <FK$key> {[^}]*};/key <FK$key> { [ $sym ] };/" <<<"$map")
    key=$((key + 1))
  done
  xkbcomp -w 0 - "$DISPLAY" <<<"$map" >/dev/null 2>&1 || echo "e2e: could not give the keyboard its extra letters"
}

# Keys and buttons are held for at least a frame, except in tap: the game must catch quicker taps too.
run_script() {
  local wid=$1 script=$2 log=$3 data=$4 step
  IFS=';' read -ra steps <<<"$script"
  for step in "${steps[@]}"; do
    read -ra w <<<"$step"
    [ ${#w[@]} -eq 0 ] && continue
    case "${w[0]}" in
      wait)  sleep "${w[1]}" ;;
      key)   xdotool keydown "${w[1]}"; sleep "${w[2]}"; xdotool keyup "${w[1]}" ;;
      hold)  IFS='+' read -ra keys <<<"${w[1]}"
             xdotool keydown "${keys[@]}"; sleep "${w[2]}"; xdotool keyup "${keys[@]}" ;;
      click) xdotool mousemove --window "$wid" "${w[1]}" "${w[2]}"; sleep 0.05
             xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.05 ;;
      tap)   xdotool mousemove --window "$wid" "${w[1]}" "${w[2]}"; sleep 0.05; xdotool click 1; sleep 0.05 ;;
      drag)  xdotool mousemove --window "$wid" "${w[1]}" "${w[2]}"; sleep 0.05; xdotool mousedown 1; sleep 0.08
             xdotool mousemove --window "$wid" "${w[3]}" "${w[4]}"; sleep 0.15; xdotool mouseup 1; sleep 0.05 ;;
      wheel) local button=5 notches=${w[1]}
             if [ "$notches" -lt 0 ]; then button=4; notches=$((-notches)); fi
             for _ in $(seq 1 "$notches"); do xdotool click "$button"; sleep 0.03; done ;;
      type)  xdotool type --delay 40 "${step#*type }"; sleep 0.1 ;;
      await) local text=${step#*await } tries=0
             until grep -qsF -- "$text" "$log" "$data/arena.log"; do
               tries=$((tries + 1)); [ $tries -gt 600 ] && { echo "e2e: '$text' never came"; return 1; }
               sleep 0.05
             done ;;
      look)  xdotool mousemove --window "$wid" 640 360 mousedown 3; sleep 0.15
             xdotool mousemove_relative -- "${w[1]}" "${w[2]}"; sleep 0.15; xdotool mouseup 3 ;;
      move)  local i; for i in 1 2 3 4 5 6; do
               xdotool mousemove_relative -- $((w[1] / 6)) $((w[2] / 6)); sleep 0.03
             done ;;
      resize) xdotool windowsize "$wid" "${w[1]}" "${w[2]}" ;;
      blur)  xdotool windowfocus "$(xdotool search --maxdepth 0 --name '' | head -n1)" ;;
      focus) xdotool windowfocus "$wid" ;;
      *)     echo "e2e: unknown step '$step'"; return 1 ;;
    esac
  done
}

# A best-scores table of 10,000 rows on the 30x30 arena, written into the preference store.
seed_scores_10k() {
  local data=$1
  dotnet "$APP" --data-dir "$data" --scene Menu --frames 1 --headless >/dev/null 2>&1
  sqlite3 "$data/prefs.db" "
    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 10000)
    INSERT OR REPLACE INTO prefs (key, kind, value)
      SELECT 'Name30' || i, 2, 'Player ' || i FROM n UNION ALL SELECT 'Score30' || i, 0, 10000 - i FROM n;
    INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('People30', 0, 10000);"
}

# Nicknames no screen has room for: 10,000 letters, control characters, right-to-left script,
# and a row missing inside the count.
seed_odd_names() {
  local data=$1
  dotnet "$APP" --data-dir "$data" --scene Menu --frames 1 --headless >/dev/null 2>&1
  sqlite3 "$data/prefs.db" "
    INSERT OR REPLACE INTO prefs (key, kind, value) VALUES
      ('People30', 0, 5),
      ('Name301', 2, 'Ann' || replace(hex(zeroblob(5000)), '00', 'xy')), ('Score301', 0, 900),
      ('Name302', 2, 'Tab' || char(9) || 'Bell' || char(7) || 'New' || char(10) || 'Line'), ('Score302', 0, 800),
      ('Name303', 2, 'سارا ' || 'Zoë Ω Ж'), ('Score303', 0, 700),
      ('Name305', 2, 'Eve'), ('Score305', 0, 500);"
}

run_case() {
  local name=$1 mode=$2 scene=$3 frames=$4 script=$5 regions=$6 expect=$7 check_flags=()
  if [[ "$expect" == *"|-- "* ]]; then
    read -ra check_flags <<<"${expect##*|-- }"
    expect=${expect%%|-- *}
  fi
  local data="$ART/$name.data" log="$ART/$name.log" shot="$ART/$name.png" from="" flags=()
  if [[ "$mode" == *"<"* ]]; then
    from=${mode#*<}
    mode=${mode%%<*}
  fi
  rm -rf "$data" "$shot"
  CASE_OK=1
  if [ -n "$from" ]; then
    cp -r "$ART/$from.data" "$data" || fail "$name" "no data folder from case $from"
  fi
  if [[ "$scene" == *" --"* ]]; then
    read -ra flags <<<"--${scene#* --}"
    scene=${scene%% --*}
  fi
  if [[ "$scene" == *" seed="* ]]; then
    "seed_${scene##* seed=}" "$data"
    scene=${scene%% seed=*}
  fi
  local args=(--data-dir "$data" --scene "$scene" --frames "$frames" --seed 7 "${flags[@]}")
  if [[ "$mode" == *@* ]]; then
    args+=(--windowed "${mode#*@}")
    mode=${mode%@*}
  fi
  [ "$mode" = bot ] && args+=(--autoplay)
  if [ "$mode" = left ]; then
    # The arena writes the default settings on its first frame; the case then plays left-handed.
    dotnet "$APP" --headless --data-dir "$data" --scene Arena --frames 1 >/dev/null 2>&1
    sed -i 's/"leftBool": false/"leftBool": true/' "$data/gamesettingsAndroid.json"
    grep -q '"leftBool": true' "$data/gamesettingsAndroid.json" || fail "$name" "could not choose the left hand"
  fi
  if [ "$mode" = headless ]; then
    timeout 300 dotnet "$APP" "${args[@]}" --headless --autoplay >"$log" 2>&1
    local rc=$?
    [ $rc -eq 0 ] || fail "$name" "exit status $rc (log: $log)"
  else
    # The display outlives the cases (-noreset): the pointer starts where a fresh one puts it, in
    # the middle, not over whatever the last case clicked.
    xdotool mousemove "$((SCREEN_W / 2))" "$((SCREEN_H / 2))" 2>/dev/null
    dotnet "$APP" "${args[@]}" --screenshot "$shot" >"$log" 2>&1 &
    GPID=$!
    local wid
    wid=$(timeout 30 xdotool search --sync --name '^Arena$' 2>/dev/null | head -n1)
    if [ -z "$wid" ]; then
      fail "$name" "no window appeared (log: $log)"
    elif [ -n "$script" ]; then
      run_script "$wid" "$script" "$log" "$data" || fail "$name" "input script failed"
    fi
    local waited=0
    while kill -0 "$GPID" 2>/dev/null && [ $waited -lt 1200 ]; do sleep 0.1; waited=$((waited + 1)); done
    if kill -0 "$GPID" 2>/dev/null; then
      kill "$GPID"; fail "$name" "did not finish its $frames frames in 120 s"
    fi
    wait "$GPID"; local rc=$?
    GPID=""
    [ $rc -eq 0 ] || fail "$name" "exit status $rc (log: $log)"
    if [ "$mode" = quit ]; then
      local ran
      ran=$(grep -o 'Arena: [0-9]* frames' "$log" | grep -o '[0-9]*')
      [ -n "$ran" ] && [ "$ran" -lt "$frames" ] || fail "$name" "the game did not close itself (ran ${ran:-?} of $frames frames)"
    else
      local region_args=() r
      for r in $regions; do region_args+=(--text-region "$r"); done
      if ! dotnet "$APP" --check-image "$shot" "${region_args[@]}" "${check_flags[@]}" >"$ART/$name.check" 2>&1; then
        fail "$name" "screenshot check: $(grep FAIL "$ART/$name.check" | tr '\n' ' ')"
      fi
      echo "e2e screenshot: $shot"
    fi
    local stray
    stray=$(find "$data" "$ROOT" -maxdepth 2 \( -name 'screenrec*.gif' -o -name 'screenshot[0-9]*.png' \) 2>/dev/null | head -n3)
    [ -z "$stray" ] || fail "$name" "raylib wrote files by itself: $stray"
  fi
  local line
  IFS='|' read -ra lines <<<"$expect"
  for line in "${lines[@]}"; do
    [ -z "$line" ] && continue
    if [[ "$line" == "stored "* ]]; then
      sqlite3 "$data/prefs.db" .dump 2>/dev/null | grep -qF -- "'${line#stored }'" || fail "$name" "the store lacks '${line#stored }' ($data/prefs.db)"
      continue
    fi
    # The terminal shows information and above; the debug lines are in the data folder's log.
    grep -qsF -- "$line" "$log" "$data/arena.log" || fail "$name" "log lacks '$line' (log: $log, $data/arena.log)"
  done
  grep -h " drawn) in " "$log" | sed "s/^/e2e [$name] /"
  if [ $CASE_OK -eq 1 ]; then PASSED=$((PASSED + 1)); echo "e2e ok [$name]"; fi
}

# The command line refuses what it cannot do, clearly and without opening anything.
check_cli() {
  CASE_OK=1
  local out rc
  out=$(env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$APP" --frames 1 2>&1); rc=$?
  [ $rc -ne 0 ] && grep -q "no display" <<<"$out" || fail cli "without a display: exit $rc, '$out'"
  out=$(dotnet "$APP" --frobnicate 2>&1); rc=$?
  [ $rc -eq 2 ] && grep -q "unknown option '--frobnicate'" <<<"$out" || fail cli "bad flag: exit $rc"
  out=$(dotnet "$APP" --headless --scene Nowhere --frames 1 2>&1); rc=$?
  [ $rc -eq 2 ] && grep -q "no scene named 'Nowhere'; the scenes are Intro, Menu, Arena" <<<"$out" || fail cli "unknown scene: exit $rc, '$out'"
  local data="$ART/cli.data"
  rm -rf "$data"
  out=$(dotnet "$APP" --headless --scene arena --frames 2 --data-dir "$data" 2>&1); rc=$?
  [ $rc -eq 0 ] || fail cli "a scene name in lower case: exit $rc, '$out'"
  grep -q "Plik nie istnieje" <<<"$out" && fail cli "debug lines on the terminal without --verbose"
  grep -q "Plik nie istnieje" "$data/arena.log" || fail cli "debug lines missing from arena.log"
  rm -rf "$data"
  out=$(dotnet "$APP" --headless --scene Arena --frames 2 --data-dir "$data" --verbose 2>&1); rc=$?
  [ $rc -eq 0 ] && grep -q "Plik nie istnieje" <<<"$out" || fail cli "--verbose: exit $rc, no debug lines"
  out=$(dotnet "$APP" --help 2>&1); rc=$?
  [ $rc -eq 0 ] && grep -q "usage: Arena" <<<"$out" || fail cli "--help: exit $rc"
  local display
  for display in :201 bogus; do
    out=$(DISPLAY=$display dotnet "$APP" --frames 1 2>&1); rc=$?
    [ $rc -eq 3 ] && grep -q "no display: the display '$display' cannot be opened" <<<"$out" \
      || fail cli "DISPLAY=$display: exit $rc, '$out'"
  done
  rm -rf "$ART/cli-watchdog.data"
  out=$(dotnet "$APP" --headless --autoplay --scene Arena --frames 600 --watchdog 0.05 --data-dir "$ART/cli-watchdog.data" 2>&1); rc=$?
  [ $rc -eq 4 ] && grep -q "^error: Watchdog: no round ended" <<<"$out" || fail cli "watchdog: exit $rc"
  if [ $CASE_OK -eq 1 ]; then PASSED=$((PASSED + 1)); echo "e2e ok [cli]"; fi
}

# The bot plays the same round in a window as headless: the same seed and frames give the same
# log and the same preference rows (its score in the best-scores table among them).
check_repeatable() {
  CASE_OK=1
  local w="$ART/repeat-window.data" h="$ART/repeat-headless.data"
  rm -rf "$w" "$h"
  local args=(--autoplay --seed 3 --scene Arena --frames 3600)
  # Points on a timer raise the level fast, so the round ends within the frames.
  ARENA_DEBUG_POINTS=300 timeout 120 dotnet "$APP" "${args[@]}" --headless --data-dir "$h" >"$ART/repeat-headless.log" 2>&1 \
    || fail repeat "headless run failed (log: $ART/repeat-headless.log)"
  ARENA_DEBUG_POINTS=300 timeout 180 dotnet "$APP" "${args[@]}" --data-dir "$w" >"$ART/repeat-window.log" 2>&1 \
    || fail repeat "window run failed (log: $ART/repeat-window.log)"
  local front='^(Arena: |Sound: |No sound device|Screenshot |F12 |raylib |Quick clicks )'
  diff <(grep -vE "$front" "$h/arena.log") <(grep -vE "$front" "$w/arena.log") >"$ART/repeat.diff" \
    || fail repeat "the logs differ (see $ART/repeat.diff)"
  grep -q "DIED" "$h/arena.log" || fail repeat "the round did not end within the frames"
  local rows="SELECT key, kind, value FROM prefs ORDER BY key"
  diff <(sqlite3 "$h/prefs.db" "$rows") <(sqlite3 "$w/prefs.db" "$rows") >>"$ART/repeat.diff" \
    || fail repeat "the preferences differ (see $ART/repeat.diff)"
  if [ $CASE_OK -eq 1 ]; then PASSED=$((PASSED + 1)); echo "e2e ok [repeat]"; fi
}

# A round's online score is on the disk as soon as the round is over: the program is killed
# outright (no chance to save on the way out) as soon as it has logged the end of a round, and
# the service's database then holds every score the local best-scores table got.
check_kill() {
  CASE_OK=1
  local data="$ART/games-kill.data" log="$ART/games-kill.log" waited=0
  rm -rf "$data"
  # --verbose: the end of a round is a debug line, and it must reach the terminal at once.
  dotnet "$APP" --data-dir "$data" --scene "Games Service Lab" --headless --autoplay --seed 7 --frames 200000 --verbose >"$log" 2>&1 &
  local pid=$!
  while ! grep -qx DIED "$log" && kill -0 "$pid" 2>/dev/null && [ $waited -lt 1200 ]; do sleep 0.05; waited=$((waited + 1)); done
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  local died local_scores service_scores
  died=$(grep -cx DIED "$log")
  local_scores=$(sqlite3 "$data/prefs.db" "SELECT value FROM pref_rows WHERE prefix GLOB 'Score[0-9]*' AND kind = 0 ORDER BY value" 2>&1 | tr '\n' ' ')
  service_scores=$(sqlite3 "$data/games.db" "SELECT score FROM scores ORDER BY score" 2>&1 | tr '\n' ' ')
  if [ "$died" -lt 1 ]; then
    fail games-kill "no round ended (log: $log)"
  elif [ -z "$service_scores" ] || [ "$local_scores" != "$service_scores" ]; then
    fail games-kill "after $died round(s) the local table holds '$local_scores', the service '$service_scores'"
  fi
  if [ $CASE_OK -eq 1 ]; then PASSED=$((PASSED + 1)); echo "e2e ok [games-kill] $died round(s), scores $service_scores"; fi
}

main() {
  mkdir -p "$ART"
  PASSED=0
  FAILED=0
  echo "e2e: building"
  if ! (cd "$ROOT" && dotnet build -c Release src/Arena.Desktop -nologo -v quiet >"$ART/build.log" 2>&1); then
    tail -n 30 "$ART/build.log"; echo "e2e: 0 passed, 1 failed"; return 1
  fi
  check_cli
  start_display || { echo "e2e: $PASSED passed, $((FAILED + 1)) failed"; return 1; }
  local c
  for c in "${CASES[@]}"; do
    IFS='|' read -r name mode scene frames script regions expect <<<"$c"
    if [ $# -gt 0 ] && [[ " $* " != *" $name "* ]]; then continue; fi
    run_case "$name" "$mode" "$scene" "$frames" "$script" "$regions" "$expect"
  done
  if [ $# -eq 0 ] || [[ " $* " == *" repeat "* ]]; then check_repeatable; fi
  if [ $# -eq 0 ] || [[ " $* " == *" games-kill "* ]]; then check_kill; fi
  echo "e2e: $PASSED passed, $FAILED failed"
  [ $FAILED -eq 0 ]
}

# Sourced (for a hand-driven session), it only defines the helpers.
if [ "${BASH_SOURCE[0]}" = "$0" ]; then main "$@"; fi
