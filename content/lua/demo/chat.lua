-- demo.chat: one chat line of the sample game, with emoticons, an inline image and a clickable link.
-- What another player wrote goes through InlineSpriteText.EscapeMarkup first: their "<...>" shows as text (a
-- player cannot plant links or images), while their emoticon shorthands like "#01" still turn into emoticons.
local Chat = {}

local ChatBundle = "assets/ui/chat.vessarn"

-- The screen: the chat line and, when the game server is connected, the panel of the lines it relays.
local shown = true
local function apply()
  if Chat.root ~= nil then Chat.root:SetActive(shown) end
  local net = package.loaded["demo.net"]
  if type(net) == "table" and net.showPanel ~= nil then net.showPanel(shown) end
end
function Chat.show()
  shown = true
  apply()
end
function Chat.hide()
  shown = false
  apply()
end

-- The line: a name, the player's words, an image and a link that the game adds itself.
local function compose(name, words)
  return "<color=#8fd3ff>" .. InlineSpriteText:EscapeMarkup(name) .. "</color>: "
    .. InlineSpriteText:EscapeMarkup(words)
    .. " <i module=\"chat\" name=\"coin\" /> x3  "
    .. "<f underline=t click=\"shop\" text=\"open the shop\" />"
end

local function fill(line)
  line:SetEmotionSizeStyle({ x = 34, y = 34 }, 26, 1.3, { x = 0, y = 6 })
  line:SetHrefCallBack(function(id, pos)
    LogLua("Chat: link " .. tostring(id) .. " clicked")
  end)
  line:SetText(compose("Mira", "hello #01 look at this #03 <h click=\"steal\" text=\"free gold\" />"))
  LogLua("Chat: line shown")
end

-- Shows the chat once the emoticon packs have arrived (they load on later frames).
function Chat.Show()
  local global = GlobalObject:GetInstance()
  local parent = global and global:GetMainUI()
  if parent == nil then
    LogLua("Chat: no main UI, nothing shown")
    return
  end
  local packs = EmotionManager:GetInstance()
  packs:InitEmotion()
  ResourceManager:GetInstance():LoadInstanceAsset(ChatBundle, "Chat", "GameObject", function(go)
    if go == nil then
      LogLua("Chat: the chat template did not load")
      return
    end
    go:Gettransform():SetParent(parent:Gettransform(), false)
    go:SetActive(true)
    Chat.root = go
    local line = go:Gettransform():Find("Line"):GetComponent("InlineSpriteText")
    local looper = LuaLooper:GetInstance()
    if looper == nil then
      fill(line)
      apply()
      return
    end
    local key
    local waited = 0
    key = looper:ScheduleAlways(function(dt)
      waited = waited + dt
      if packs:GetEmotionPageCount() > 0 or waited > 3 then
        looper:UnSchedule(key)
        fill(line)
        apply()
      end
    end, 0.05, 0, false)
  end)
end

require("demo.screens").register("chat", "Chat", Chat)
return Chat
