-- demo.screens: the sample game's screens bar. A demo with a screen joins in one line,
--
--   require("demo.screens").register("lists", "Lists", M)
--
-- where M has M.show() and M.hide(). The screen is hidden at once; the bar (a row of buttons across the top of the
-- main canvas, made with the UI toolkit) gets a button for it once the game is on the map. A tap on a button opens
-- that screen and closes the one open before, so one screen shows at a time; a second tap on it, or the "Map" button
-- at the bottom right, closes it again and leaves the map, the hero and the stick alone on screen.
local screens = { entries = {}, open = nil }

local LEFT, TOP = 250, 10          -- the first button's top left corner, in canvas units from the top left
local WIDTH, HEIGHT, STEP = 118, 44, 126
local IDLE = Vector3(0.16, 0.2, 0.3)
local OPEN = Vector3(0.95, 0.75, 0.2)
local TEXT = Vector3(0.95, 0.95, 0.95)

local bar = nil                     -- set once the bar is built: { canvas = rect, template = go }

local function call(entry, what)
  local f = entry.module[what]
  if type(f) ~= "function" then
    return
  end
  local ok, why = pcall(f)
  if not ok then
    LogWarningLua("screens: " .. entry.name .. " " .. what .. " failed: " .. tostring(why))
  end
end

-- A rectangle on the canvas: a copy of the canvas's blank rectangle (see demo.uirect).
local function newRect(name, anchor, position, size)
  local go = Object:Instantiate(bar.template)
  go:Setname(name)
  local rect = go:GetComponent("RectTransform")
  rect:SetParent(bar.canvas, false)
  rect:SetanchorMin(anchor)
  rect:SetanchorMax(anchor)
  rect:Setpivot(anchor)
  rect:SetsizeDelta(size)
  rect:SetanchoredPosition(position)
  go:SetActive(true)
  return go, rect
end

local function newButton(name, label, anchor, position, onTap)
  local go, rect = newRect(name, anchor, position, Vector2(WIDTH, HEIGHT))
  local image = go:AddComponent("Image")
  image:Setcolor(IDLE)
  local button = go:AddComponent("ButtonEx")
  button:SetPointerUpCallBack(onTap)
  local labelObject = Object:Instantiate(bar.template)
  labelObject:Setname("Label")
  local labelRect = labelObject:GetComponent("RectTransform")
  labelRect:SetParent(rect, false)
  local text = labelObject:AddComponent("Text")
  text:SetfontSize(20)
  text:Setalignment(TextAnchor.MiddleCenter)
  text:Setcolor(TEXT)
  text:Settext(label)
  text:SetraycastTarget(false)
  labelObject:SetActive(true)
  return go, image
end

local function paint(entry)
  if entry.image ~= nil then
    entry.image:Setcolor(screens.open == entry and OPEN or IDLE)
  end
end

function screens.close()
  local entry = screens.open
  if entry == nil then
    return
  end
  screens.open = nil
  call(entry, "hide")
  paint(entry)
  if screens.mapButton ~= nil then
    screens.mapButton:SetActive(false)
  end
  LogLua("screens: closed " .. entry.name)
end

function screens.show(name)
  local entry = screens.entries[name]
  if entry == nil then
    LogWarningLua("screens: no screen " .. tostring(name))
    return
  end
  if screens.open == entry then
    return
  end
  screens.close()
  screens.open = entry
  call(entry, "show")
  paint(entry)
  if screens.mapButton ~= nil then
    screens.mapButton:SetActive(true)
  end
  LogLua("screens: opened " .. entry.name)
end

local function addButton(entry)
  local x = LEFT + (entry.index - 1) * STEP
  entry.button, entry.image = newButton("Screen " .. entry.name, entry.label, Vector2(0, 1), Vector2(x, -TOP), function()
    if screens.open == entry then
      screens.close()
    else
      screens.show(entry.name)
    end
  end)
  LogLua(string.format("screens: button %s at %d, %d", entry.name, x + WIDTH / 2, TOP + HEIGHT / 2))
end

-- Registers a screen; it stays hidden until its button is tapped.
function screens.register(name, label, module)
  if screens.entries[name] ~= nil then
    LogWarningLua("screens: " .. name .. " is registered twice")
    return
  end
  local entry = { name = name, label = label, module = module, index = #screens.entries + 1 }
  screens.entries[name] = entry
  table.insert(screens.entries, entry)
  call(entry, "hide")
  if bar ~= nil then
    addButton(entry)
  end
end

-- Builds the bar on the main canvas, with a button for each screen registered so far and for those that come later.
function screens.start()
  if bar ~= nil then
    return
  end
  local canvas = GameObject:FindWithTag("MainCanvas")
  local canvasRect = canvas ~= nil and canvas:GetComponent("RectTransform") or nil
  local mainUI = canvasRect ~= nil and canvasRect:Find("MainUI") or nil
  if mainUI == nil then
    LogLua("screens: no main canvas, no bar")
    return
  end
  bar = { canvas = canvasRect, template = require("demo.uirect").blank(mainUI) }
  for _, entry in ipairs(screens.entries) do
    addButton(entry)
  end
  screens.mapButton = newButton("Screen map", "Map", Vector2(1, 0), Vector2(-12, 12), screens.close)
  screens.mapButton:SetActive(false)
  LogLua(string.format("screens: bar shown with %d screens", #screens.entries))
end

return screens
