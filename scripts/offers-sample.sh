#!/usr/bin/env bash
# Prepares a data folder in which the add-on offers run with no server: a cached publisher configuration with the
# Discord or the cross-promotion payload switched on, and the cross-promotion's pictures already in its cache.
#   scripts/offers-sample.sh DATA_DIR discord|crosspromo|panel
# (panel: the cross-promotion without its start offer, so only its embedded panel shows)
# then: dotnet run --project src/Game.Desktop -- --data-dir DATA_DIR
# Needs jq. The offer opens a few seconds after the start (its start offer); the links point at example.com.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data_dir="${1:?usage: $0 DATA_DIR discord|crosspromo|panel}"
offer="${2:?usage: $0 DATA_DIR discord|crosspromo|panel}"
config_name="GameConfig_01KQ7M3RTW8ZB5NPVC2GHYD6XE_0.1.0.json"
source_config="$here/../src/Game/Resources/Configs/$config_name"
mkdir -p "$data_dir/data" "$data_dir/cache/crosspromo/sample"

discord='{"enabled":true,"showCloseButtonAfterTime":3,"showAfterLevel":0,"delayBetweenShows":120,"showAfterGameStart":true,"delayAfterStart":3,"delayBeforeShow":1,"discordUrl":"https://example.com/discord-invite","reward":25}'
crosspromo='{"enabled":true,"showCloseButtonAfterTime":3,"showAfterLevel":0,"delayBetweenShows":120,"showAfterGameStart":true,"delayAfterStart":3,"delayBeforeShow":1,"controlByLevel":false,"showLevelStep":1,"windowedEnabled":true,"showWindowedAfterLevel":0,"allowWithNoAds":true,"endpoint":"https://example.com/creatives"}'
items='{"items":[{"packageName":"com.example.harbourmaster","title":"Harbour Master: Cargo Tycoon","description":"Run a busy port: unload ships, stack containers and grow your harbour into the biggest on the coast.","reward":50,"androidClickUrl":"https://example.com/store?id=com.example.harbourmaster","iosClickUrl":"","video":"sample/trailer_video.mp4","logo":"sample/logo.png","icon":"sample/icon.png"}]}'

case "$offer" in
  discord) filter='.game_config.DiscordData = $discord | .game_config.CrossPromoData = null | .game_config.CrossPromoItemsData = null' ;;
  panel) crosspromo="${crosspromo/\"showAfterGameStart\":true/\"showAfterGameStart\":false}"
    filter='.game_config.CrossPromoData = $crosspromo | .game_config.CrossPromoItemsData = $items | .game_config.DiscordData = null' ;;
  crosspromo) filter='.game_config.CrossPromoData = $crosspromo | .game_config.CrossPromoItemsData = $items | .game_config.DiscordData = null' ;;
  *) echo "unknown offer: $offer (discord, crosspromo or panel)" >&2; exit 2 ;;
esac
jq --arg discord "$discord" --arg crosspromo "$crosspromo" --arg items "$items" "$filter" "$source_config" > "$data_dir/data/${config_name%.json}"
cp "$here/offers-sample/logo.png" "$here/offers-sample/icon.png" "$here/offers-sample/trailer_video.mp4" "$data_dir/cache/crosspromo/sample/"
echo "prepared $data_dir for the $offer offer"
