-- Word filter demo: a chat line passes through the word filter before it is shown; the masked line is logged.
-- The forbidden words ship in the bundle "assets/filter/filterwords.vessarn".
local M = {}

local WORDS = "assets/filter/filterwords.vessarn"

-- What the chat box does with a line the player typed and sent.
function M.OnChatSubmit(text)
  local shown = FilterUtil:FilterString(text)
  LogLua("Chat: " .. tostring(shown))
  return shown
end

-- A client started without its bundles (a bare script host) has no word list to load: the demo stays quiet there.
if ResourceManager:GetInstance():IsAssetBundlePacked(WORDS) then
  M.OnChatSubmit("you are a dummy, 坏 蛋!")
end

return M
