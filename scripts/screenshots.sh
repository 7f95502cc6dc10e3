#!/usr/bin/env bash
# Draws the screenshots that README.md shows, with the game's own renderer, from the scenario scripts beside this
# file: `scripts/screenshots.sh`. Each script starts from a fresh install and a fixed seed, so the pictures only
# change when the game does.
#
# `scripts/screenshots.sh --all` draws every panel in all seven languages, at the size the window opens at on a
# 1920×1080, a 1366×768 and a 1024×600 screen, into out/screenshots/SIZE/ (not committed; look through them after
# changing a text or the layout).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/TapGame.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/TapGame.Desktop/bin/Release/net10.0/tapgame.dll --headless --seed 3)

if [[ "${1:-}" != "--all" ]]; then
  for script in scripts/screenshots/*.txt; do
    echo "scripts/screenshots.sh: $script"
    "${game[@]}" --script "$script"
  done
  exit 0
fi

languages=(- russian ukrainian english german portuguese chinese kazakh)
# The policy comes before a language is chosen, in the system's language: each run's system speaks its language.
locales=(- ru uk en de pt zh kk)
for screen in 1920x1080 1366x768 1024x600; do
  dir="out/screenshots/$screen"
  mkdir -p "$dir"
  for number in 1 2 3 4 5 6 7; do
    at="$dir/${languages[$number]}"
    game_number=$(( (number - 1) % 4 + 1 ))
    echo "scripts/screenshots.sh: $at-*.png"
    LANGUAGE="${locales[$number]}" LC_ALL="" LC_MESSAGES="" LANG=C "${game[@]}" --data-dir "$(mktemp -d)" --script - <<SCRIPT
screen $screen
net up
wait 3
screenshot $at-policy.png
press AcceptPolicy
press ChooseLangInStart $number
screenshot $at-language.png
press AcceptLang
wait 0.1
screenshot $at-game-choice.png
press ChoiseGameFunc $game_number
wait 5
press ButtonFunctions 4
press BuyLevelUp 0
screenshot $at-no-money.png
press ButtonFunctions 0
repeat 5 press DevelButton 1
screenshot $at-developer.png
type Interface.InputMoney 2500000
call Interface.DevelButton 2
press ButtonFunctions 0
call Clicker.Click
screenshot $at-main.png
press ButtonFunctions 4
screenshot $at-shop.png
press ButtonFunctions 0
press ButtonFunctions 2
screenshot $at-settings.png
call Interface.ButtonFunctions 30
screenshot $at-language-again.png
press ButtonFunctions 0
press ButtonFunctions 3
screenshot $at-export.png
press ButtonFunctions 0
call Interface.ButtonFunctions 33
screenshot $at-export-final.png
press ButtonFunctions 0
call Interface.CalculateRewardForVideo
screenshot $at-video-bonus.png
call Interface.ButtonFunctions 36
call Interface.CalculateFreePresent
screenshot $at-present.png
press ButtonFunctions 37
wait 0.2
screenshot $at-bonus-popup.png
until Interface.DearStarsPanel shown within 400
screenshot $at-rating-prompt.png
wait 3
call Interface.ButtonFunctions 35
screenshot $at-rating.png
call Interface.ButtonFunctions 38
wait 1
screenshot $at-rating-wait.png
wait 8
press ButtonFunctions 4
press DetectButton 1
wait 1
screenshot $at-rewarded-video.png
wait 14
screenshot $at-rewarded-video-skip.png
wait 5
call InterstitialAds.LoadAd
wait 2
call InterstitialAds.ShowAd
wait 1
screenshot $at-interstitial.png
wait 10
net down
wait 70
screenshot $at-no-connection.png
SCRIPT
  done
done
