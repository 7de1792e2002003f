#!/usr/bin/env bash
# Writes one screenshot of every screen into docs/gallery/ (1280x720, under a virtual display).
#   bash docs/gallery.sh            every screen
#   bash docs/gallery.sh bag shop   only the named pictures
# Each picture boots the game in its own data folder; most start from a seeded player past the tutorial (level 6,
# some gold, gems and equipment, the camp's buildings open), the guide pictures from a brand-new player.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/gallery
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/App -c Release -nologo -v q >/dev/null
app=(dotnet "src/App/bin/Release/net10.0/Liyuan.dll")

# The device copy a player past the tutorial starts from (the backend has nothing for a new account yet, so the
# game takes the device's modules).
seed() {
  mkdir -p "$1/data"
  python3 - "$1/data/store.json" "$2" <<'PY'
import json, sys, datetime
now = (datetime.datetime.utcnow() + datetime.timedelta(hours=8)).strftime("%Y-%m-%dT%H:%M:%S")
item = lambda i, t, q=0, lev=0, n=1: {"id": i, "level": lev, "type": t, "quality": q, "amount": n}
user = {
  "playerResource": {"1": 12800, "2": 360, "3": 1200},
  "applySkin": 50000, "level": 6,
  "firstBloodEnemysDic": {"-1": 1}, "toDayKilledBossDic": {"-1": 1}, "toDaykilledBossUpdateTime": now,
  "bossRebirthTimeDic": {"-1": 0}, "haveGiftDic": {"-1": 0},
  "itemDatas": [item(21001, 2), item(21001, 2), item(21001, 2), item(22001, 2), item(23001, 2), item(24001, 2),
                item(25001, 2), item(26001, 2), item(21101, 2), item(22002, 2, 1)],
  "equipItemDatas": [item(21002, 1, 1, 2), item(22001, 2, 0, 1), item(0, 3, 1), item(0, 4, 1), item(0, 5, 1), item(0, 6, 1)],
  "skinDic": {"50000": 1, "50001": 1}, "musicOpen": False, "sourceOpen": False, "isNewPlayer": False,
}
task = {"receiveChallengReward": 0, "completedChallenges": {"0": True}, "executeingChallengeTasks": [],
        "guideTask": {"id": 0, "taskType": 0, "maxValues": [], "values": [], "isComplete": False},
        "isGuideTasking": False, "guideTaskIndex": 999, "isForcedGuideing": False, "forcedGuideIndex": 99}
game = {"lastSinginTime": now, "unlockBuilding": {"101": 1, "102": 1, "103": 1, "104": 1}, "areaFogUnlockIndex": 2}
pet = {"equipPets": [60001, 0], "petLevelIndexDic": {"60001": 2, "60002": 0}}
if sys.argv[2] == "dialogue":
    # A new player in the tutorial, at the guardian's dialogue after the first fight.
    user.update({"level": 1, "itemDatas": [], "playerResource": {"1": 100, "3": 30}, "isNewPlayer": True,
                 "equipItemDatas": [item(0, t, 1) for t in range(1, 7)], "firstBloodEnemysDic": {"-1": 1, "10001": 3}})
    task.update({"guideTask": {"id": 2, "taskType": 0, "maxValues": [], "values": [], "isComplete": False},
                 "isGuideTasking": True, "guideTaskIndex": 2, "isForcedGuideing": True, "forcedGuideIndex": 3})
    game = {"lastSinginTime": now, "unlockBuilding": {"-1": 0}, "areaFogUnlockIndex": 0}
    pet = {"equipPets": [0, 0], "petLevelIndexDic": {"-1": 0}}
store = {"UserData": json.dumps(user, ensure_ascii=False), "TaskData": json.dumps(task), "GameData": json.dumps(game),
         "PetData": json.dumps(pet)}
json.dump(store, open(sys.argv[1], "w"), ensure_ascii=False)
PY
}

# shot NAME PROFILE [APP OPTIONS...]; PROFILE: new (a brand-new player), past (past the tutorial), dialogue
shot() {
  local name=$1 seeded=$2; shift 2
  if [[ ${#want[@]} -gt 0 && ! " ${want[*]} " == *" $name "* ]]; then return; fi
  local dir="$work/$name"
  mkdir -p "$dir"
  [[ $seeded != new ]] && seed "$dir" "$seeded"
  if xvfb-run -a -s "-screen 0 1280x720x24" "${app[@]}" --data-dir "$dir" --screenshot "$out/$name.png" "$@" \
      >"$dir/console.txt" 2>&1; then
    rm -f "$out/$name.png.json"
    echo "$out/$name.png"
  else
    echo "FAILED $name" >&2; tail -20 "$dir/console.txt" >&2; touch "$work/failed"
  fi
}

# Runs shot in the background, at most $jobs at once: each picture is its own game with its own in-process backend.
jobs=${GALLERY_JOBS:-4}
queue() {
  while [[ $(jobs -rp | wc -l) -ge $jobs ]]; do wait -n || true; done
  shot "$@" &
}

want=("$@")
queue main          past
queue bag           past --open UI_Bag
queue detail        past --open UI_Bag --open UI_EquipConfirm
queue merge         past --open UI_Bag --open UI_Composite
queue skin          past --open UI_Bag --open UI_Skin
queue shop          past --open UI_Shop
queue checkin       past --open UI_DailyCheckIn
queue first-gift    past --open UI_FirestGift
queue ad-gift       past --open UI_WatchADSGift
queue challenge     past --open UI_Challenge
queue guide-dialogue dialogue
queue guide-highlight new
queue pets          past --open UI_PetSystem
queue pet-detail    past --open UI_PetSystem --open UI_PetDetail
queue lottery       past --open UI_PetLottery
queue map           past --open UI_Map
queue area-list     past --open UI_AreaPortal
queue world-chest   past --scene chest --open UI_WorldChest
queue mail          past --open UI_EmailList
queue settings      past --open UI_Setting
queue notice        past --open UI_Notice
queue death         past --open UI_PlayerDeath
wait
[[ ! -e "$work/failed" ]]
