-- The list demo: an inventory of ten thousand entries, a quest tree, a day wheel and a month dial, side by side on
-- the main canvas. Their scene objects come from the template "ListsDemo" of the bundle "assets/ui/lists.vessarn";
-- the lists bind only the entries they show, and this script fills each one as it comes into view. A line at the
-- bottom tells what is picked. Without the bundle (a host with no packaged UI) the demo does nothing.
local lists = {}

-- The screen shows only while it is open on the screens bar; it may be opened before the template is in.
local shown = true
local screenRoot = nil
function lists.show()
  shown = true
  if screenRoot ~= nil then screenRoot:SetActive(true) end
end
function lists.hide()
  shown = false
  if screenRoot ~= nil then screenRoot:SetActive(false) end
end

local BUNDLE = "assets/ui/lists.vessarn"
local TEMPLATE = "ListsDemo"
local ENTRIES = 10000

local rm = ResourceManager:GetInstance()
if not rm:IsAssetBundlePacked(BUNDLE) then
  LogLua("lists: the list templates are not packed, skipped")
  return lists
end

-- ---- the data ----

local GOODS = {
  "Healing potion", "Iron sword", "Oak shield", "Silver ring", "Mana crystal", "Leather boots", "Fire scroll",
  "Hunter's bow", "Bundle of arrows", "Wolf pelt", "Copper ore", "Travel bread", "Lantern", "Map fragment",
}

local QUEST_LINES = {
  { name = "Main story", quests = { "The burning village", "A stranger's letter", "Road to the capital",
      "The king's audience", "Shadows in the archive", "The broken seal", "Into the deep mine", "The last gate" } },
  { name = "Side quests", quests = { "Lost sheep", "The miller's debt", "A song for the bard", "Herbs for the healer",
      "Rats in the cellar", "The silent bell", "Old friends", "A fisherman's luck", "The locked chest",
      "Wolves at the farm", "A ring in the well", "The painter's model", "Stolen letters", "The night market" } },
  { name = "Guild contracts", quests = { "Clear the bandit camp", "Escort the caravan", "Hunt the marsh troll",
      "Recover the relic", "Guard the bridge", "Deliver the sealed crate" } },
  { name = "Daily tasks", quests = { "Gather ten herbs", "Win one duel", "Craft a potion", "Feed the stable",
      "Visit the shrine" } },
  { name = "Festival", quests = { "Light the lanterns", "The pie contest", "Dance with the mayor", "Find the masks",
      "The fireworks", "Catch the golden fish", "Crown the queen of spring", "The long table", "Farewell song" } },
}

local MONTHS = { "January", "February", "March", "April", "May", "June", "July", "August", "September", "October",
  "November", "December" }

local picked = { item = "-", quest = "-", day = "-", month = "-" }

local ROW_DARK = Vector3(0.17, 0.19, 0.24)
local ROW_LIGHT = Vector3(0.21, 0.23, 0.29)

-- ---- helpers over the bound objects ----

local function child(rect, name)
  return rect:Find(name)
end

local function setText(rect, name, text)
  local t = child(rect, name)
  if t ~= nil then
    t:GetComponent("Text"):Settext(text)
  end
end

local function setColour(rect, colour)
  rect:GetComponent("Image"):Setcolor(colour)
end

local status

local function showPicked()
  if status ~= nil then
    status:Settext(string.format("Item: %s    Quest: %s    Day: %s    Month: %s", picked.item, picked.quest, picked.day,
      picked.month))
  end
end

local function itemName(k)
  return string.format("%05d  %s", k + 1, GOODS[k % #GOODS + 1])
end

-- ---- the four lists ----

local function inventory(list)
  list:Init(ENTRIES, 4200, function(item, k, selected)
    local rect = item:GetItemObjectRtf()
    setText(rect, "Label", itemName(k))
    setText(rect, "Count", "x" .. tostring((k * 37) % 99 + 1))
    setColour(rect, (k % 2 == 0) and ROW_DARK or ROW_LIGHT)
  end, function(_, k, selected)
    if selected then
      picked.item = itemName(k)
      showPicked()
    end
  end)
  -- Far down the list: the entries around 4,200 are bound, the first ones never were.
  list:MovePanelToItemIndex(4197, 0)
end

local function questTree(tree)
  local counts = {}
  for i, line in ipairs(QUEST_LINES) do
    counts[i] = #line.quests
  end
  tree:Init(counts, 1, 2, function(node, c, i, selected)
    local line = QUEST_LINES[c + 1]
    local rect = node:GetObjectRtf()
    if i < 0 then
      setText(rect, "Label", (selected and "- " or "+ ") .. line.name)
      setText(rect, "Count", tostring(#line.quests))
    else
      setText(rect, "Label", line.quests[i + 1])
      setColour(rect, (i % 2 == 0) and ROW_DARK or ROW_LIGHT)
    end
  end, function(node, c, i, selected)
    if i < 0 then
      -- A header changes its sign as it opens or closes.
      local rect = node:GetObjectRtf()
      if rect ~= nil then
        setText(rect, "Label", (selected and "- " or "+ ") .. QUEST_LINES[c + 1].name)
      end
    elseif selected then
      picked.quest = QUEST_LINES[c + 1].quests[i + 1]
      showPicked()
    end
  end)
end

local function dayWheel(wheel)
  wheel:Init(31, 11, function(item, k)
    setText(item:GetItemObjectRtf(), "Label", tostring(k + 1))
  end, function(_, k, selected)
    if selected then
      picked.day = tostring(k + 1)
      showPicked()
    end
  end)
end

local function monthDial(dial)
  dial:Init(#MONTHS, 4, function(item, k)
    setText(item:GetItemObjectRtf(), "Label", MONTHS[k + 1])
  end, function(_, k, selected)
    if selected then
      picked.month = MONTHS[k + 1]
      showPicked()
    end
  end)
end

-- ---- start ----

local function build(root)
  local canvas = GameObject:FindWithTag("MainCanvas")
  if canvas == nil then
    LogWarningLua("lists: no main canvas, the demo is not shown")
    Object:Destroy(root)
    return
  end
  local mainUI = canvas:GetComponent("RectTransform"):Find("MainUI")
  local rect = root:GetComponent("RectTransform")
  rect:SetParent(mainUI or canvas:GetComponent("RectTransform"), false)
  status = child(rect, "Status"):GetComponent("Text")

  inventory(child(rect, "Inventory"):GetComponent("ScrollListEX"))
  questTree(child(rect, "Quests"):GetComponent("TreeListEX"))
  dayWheel(child(rect, "Wheel"):GetComponent("RoundListEX"))
  monthDial(child(rect, "Dial"):GetComponent("CircleListEX"))
  showPicked()
  LogLua(string.format("lists: shown, %d inventory entries", ENTRIES))
  screenRoot = root
  root:SetActive(shown)
end

rm:LoadInstanceAsset(BUNDLE, TEMPLATE, "GameObject", function(root)
  if root == nil then
    LogErrorLua("lists: the template " .. TEMPLATE .. " could not be loaded")
    return
  end
  build(root)
end)

require("demo.screens").register("lists", "Lists", lists)

return lists
