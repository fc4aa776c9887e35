-- Word filter demo: a chat line passes through the word filter before it is shown; the masked line is logged.
-- The forbidden words ship in the bundle "assets/filter/filterwords.vessarn".
local M = {}

-- What the chat box does with a line the player typed and sent.
function M.OnChatSubmit(text)
  local shown = FilterUtil:FilterString(text)
  LogLua("Chat: " .. tostring(shown))
  return shown
end

M.OnChatSubmit("you are a dummy, 坏 蛋!")

return M
