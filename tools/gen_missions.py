#!/usr/bin/env python3
"""Writes the mission tables: the task templates, the storyline sets and the repeatable sets.

Each task kind's texts follow one naming rule (TASK_<KIND>_DESCRIPTION, ..._SINGLE and the ULTRASHORT
pair); the script checks every key is in the English language file. The sets are listed below, easy to
hard; the multiplier rises by one per storyline set and stops at 30, so there are 30 of them.

Run from the repository root: python3 tools/gen_missions.py
"""
import json
import os
import re

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "content", "Text", "Task")
LOCALE = os.path.join(ROOT, "content", "Text", "english_locale.txt")

TASK_TYPES = """none EarnCoin EarnCoinSingleRun SpendCoin Score JumpStone JumpStoneSingleRun Jump JumpSingleRun Roll
RollSingleRun RollLeft RollCenter RollRight RollUnderBarriers JumpBarriers DieToTrain Jetpack JetpackSingleRun Shield
ShieldSingleRun Letters Magnets MagnetsSingleRun Chestes DailyQuests Symbols DodgeBarriers CrashBarriers
CrashBarriersSingleRun CrashTrains BumpTrainSingleRun Powerups Headstart CoinsWithMagnet BuyMysterybox TimeDeath
BumpTrain BumpBush BumpLightSignal BumpBarrier ScoreSingleRun Helmet HelmetExpire NoCoinsWithoutScore
DoubleMultiplierSingleRun ReachTaskSet HaveUpgrades HaveHeadStartLarge DodgeBarriersSingleRun HelmetExpireSingleRun
BumpBarrierSingleRun BumpLightSignalSingleRun ActivePowerups LandOnTrainInRow StayInOneLane DailyQuestInRow
NoJumpsWithoutScore NoRollsWithoutScore NoPowerUpsWithoutScore OneOfEachPowerup ScoreBooster BeatOwnHighscore
GetExactlyAmountOfCoins CoinsWithJetpack ScoreWithScorebooster EarnCoinWithoutTouchingGround PickupKeysSingleRun
PickupKeys SpendKeys CollectCoinsLeftLane CollectCoinsCenterLane CollectCoinsRightLane""".split()

# Kinds counted within one run although their names do not say so.
SINGLE_RUN = {"NoCoinsWithoutScore", "NoJumpsWithoutScore", "NoRollsWithoutScore", "NoPowerUpsWithoutScore", "TimeDeath"}
# Stay-below kinds: done at the end of a run whose count stayed at or below the aim.
COMPLETE_IF_LESS = {"BumpTrainSingleRun"}
# Exact kinds: done only when the value is the aim exactly.
COMPLETE_IF_EQUAL = {"GetExactlyAmountOfCoins"}
# The target a kind counts when it is not the kind's name without "SingleRun".
TARGETS = {"DoubleMultiplierSingleRun": "DoubleMultiplier", "ScoreSingleRun": "Score", "BumpTrainSingleRun": "BumpTrain"}

# The storyline, easy to hard: three tasks a set, mixing lifetime, one-run, stay-below and exact kinds.
STORYLINE = [
    [("EarnCoin", 100), ("Jump", 10), ("Roll", 5)],
    [("ScoreSingleRun", 2000), ("Magnets", 1), ("JumpStone", 3)],
    [("EarnCoinSingleRun", 150), ("RollLeft", 3), ("BumpTrainSingleRun", 1)],
    [("Score", 20000), ("Shield", 2), ("DodgeBarriers", 10)],
    [("JumpSingleRun", 20), ("CollectCoinsCenterLane", 150), ("Jetpack", 2)],
    [("TimeDeath", 30), ("RollSingleRun", 15), ("PickupKeys", 3)],
    [("EarnCoin", 1500), ("RollUnderBarriers", 10), ("Powerups", 3)],
    [("ScoreSingleRun", 10000), ("CollectCoinsLeftLane", 200), ("JumpBarriers", 10)],
    [("NoCoinsWithoutScore", 1000), ("Chestes", 3), ("RollRight", 10)],
    [("EarnCoinSingleRun", 400), ("CoinsWithMagnet", 100), ("CrashTrains", 5)],
    [("JumpStoneSingleRun", 5), ("DoubleMultiplierSingleRun", 1), ("StayInOneLane", 5)],
    [("CoinsWithJetpack", 100), ("CollectCoinsRightLane", 300), ("BumpTrainSingleRun", 2)],
    [("TimeDeath", 60), ("JumpSingleRun", 40), ("Shield", 6)],
    [("NoJumpsWithoutScore", 2000), ("RollCenter", 25), ("EarnCoin", 5000)],
    [("ScoreSingleRun", 30000), ("Magnets", 10), ("DodgeBarriersSingleRun", 15)],
    [("EarnCoinWithoutTouchingGround", 30), ("RollSingleRun", 30), ("DieToTrain", 3)],
    [("NoRollsWithoutScore", 3000), ("JetpackSingleRun", 2), ("CollectCoinsCenterLane", 1500)],
    [("EarnCoinSingleRun", 800), ("LandOnTrainInRow", 3), ("Powerups", 25)],
    [("TimeDeath", 90), ("ShieldSingleRun", 2), ("Score", 500000)],
    [("ActivePowerups", 2), ("JumpStone", 60), ("CoinsWithMagnet", 600)],
    [("NoPowerUpsWithoutScore", 5000), ("MagnetsSingleRun", 2), ("EarnCoin", 15000)],
    [("ScoreSingleRun", 60000), ("RollUnderBarriers", 80), ("BumpTrainSingleRun", 1)],
    [("GetExactlyAmountOfCoins", 50), ("JumpBarriers", 80), ("CoinsWithJetpack", 500)],
    [("EarnCoinSingleRun", 1200), ("StayInOneLane", 12), ("CrashBarriers", 20)],
    [("TimeDeath", 150), ("DodgeBarriersSingleRun", 40), ("Jetpack", 25)],
    [("NoCoinsWithoutScore", 8000), ("OneOfEachPowerup", 1), ("Score", 1500000)],
    [("ScoreSingleRun", 100000), ("EarnCoinWithoutTouchingGround", 150), ("Powerups", 80)],
    [("EarnCoinSingleRun", 1800), ("LandOnTrainInRow", 6), ("JumpSingleRun", 80)],
    [("TimeDeath", 240), ("ActivePowerups", 3), ("EarnCoin", 50000)],
    [("ScoreSingleRun", 200000), ("NoJumpsWithoutScore", 10000), ("Score", 4000000)],
]

# After the storyline these cycle; each one completed also wins a super mystery box.
REPEATABLE = [
    [("EarnCoinSingleRun", 1000), ("JumpSingleRun", 50), ("Powerups", 15)],
    [("ScoreSingleRun", 80000), ("RollSingleRun", 40), ("CoinsWithMagnet", 300)],
    [("TimeDeath", 120), ("DodgeBarriersSingleRun", 25), ("BumpTrainSingleRun", 1)],
    [("NoCoinsWithoutScore", 5000), ("CollectCoinsLeftLane", 800), ("Jetpack", 8)],
    [("EarnCoinWithoutTouchingGround", 60), ("ShieldSingleRun", 2), ("Score", 1000000)],
]


def snake(name):
    return re.sub(r"(?<=[a-z0-9])(?=[A-Z])", "_", name).upper()


def language_keys():
    keys = set()
    with open(LOCALE, encoding="utf-8") as f:
        for line in f:
            m = re.match(r"\[([A-Z0-9_]+)\]", line)
            if m:
                keys.add(m.group(1))
    return keys


def template(kind, keys):
    base = "TASK_" + snake(kind)
    names = {
        "description": base + "_DESCRIPTION",
        "descriptionSingle": base + "_DESCRIPTION_SINGLE",
        "ultraShortDescription": base + "_ULTRASHORT_DESCRIPTION",
        "ultraShortDescriptionSingle": base + "_ULTRASHORT_DESCRIPTION_SINGLE",
    }
    missing = [k for k in names.values() if k not in keys]
    if missing:
        raise SystemExit("missing language keys for " + kind + ": " + ", ".join(missing))
    target = TARGETS.get(kind, kind[:-len("SingleRun")] if kind.endswith("SingleRun") else kind)
    row = dict(names)
    row["taskTarget"] = target
    row["singleRun"] = kind.endswith("SingleRun") or kind in SINGLE_RUN
    row["completeIfLess"] = kind in COMPLETE_IF_LESS
    row["completeIfEqual"] = kind in COMPLETE_IF_EQUAL
    return row


def sets_json(sets):
    out = []
    for s in sets:
        assert len(s) == 3, s
        out.append(json.dumps([json.dumps({"type": t, "goal": g}) for t, g in s]))
    return json.dumps(out, indent=1) + "\n"


def main():
    keys = language_keys()
    used = {t for s in STORYLINE + REPEATABLE for t, _ in s}
    unknown = used - set(TASK_TYPES)
    if unknown:
        raise SystemExit("not task kinds: " + ", ".join(sorted(unknown)))
    templates = {k: json.dumps(template(k, keys)) for k in TASK_TYPES if k != "none"}
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, "taskTemplates.json"), "w", encoding="utf-8") as f:
        f.write(json.dumps(templates, indent=1) + "\n")
    with open(os.path.join(OUT, "storylineTasks.json"), "w", encoding="utf-8") as f:
        f.write(sets_json(STORYLINE))
    with open(os.path.join(OUT, "repeatableTasks.json"), "w", encoding="utf-8") as f:
        f.write(sets_json(REPEATABLE))
    print(f"{len(templates)} templates, {len(STORYLINE)} storyline sets, {len(REPEATABLE)} repeatable sets")


if __name__ == "__main__":
    main()
