-- demo.world: the world's helpers at work on the map, a screen of the screens bar. While it is open a post walks up
-- and down the teal tile left of the hero on a straight mover (SimpleMoveTo), a second post follows it wherever it
-- goes (MoveTo following a scene object), and region 1 of the west bank is walled off: the grid's fill turns its
-- region cells into blocked ones (the region's 20 cells, joined side by side and corner to corner) and back when
-- the screen closes. (The hero's walk answers each hop of a jump connection from
-- its frame callback: see demo.walk.)
-- Along the bottom of the view, from the template "World" of assets/ui/world.vessarn: a swipe area whose swipes
-- slide a white marker between three slots (FingerGesture); a bell under a veil that passes its taps on (the veil's
-- PenetratingClick), so a tap on the veil rings the bell and turns it yellow; and a blue diamond whose clickable
-- area is its polygon, not its square (Polygon): a tap inside turns it orange and shakes the map camera
-- (ShakeScreen, handed to the camera), a tap on a corner of its square misses it and walks the hero there.
local M = {}

local UI_BUNDLE = "assets/ui/world.vessarn"
local SLOT = 140                     -- design units between the marker's slots
local ui = nil
local slot = 0
local shown = false                  -- the screen is open (the template may arrive later)

local FROM, TO = Vector3(300, 40, 820), Vector3(300, 40, 1180)
local CELL = Vector3(200, 0, 2300)   -- a cell of region 1
local REGION, BLOCKED = 253, 252

local walker, follower, walkerMove, followerMove
local cellBefore = nil
local running = false

local function post(name, scale)
  local source = GameObject:Find("RiverPost")
  if source == nil then
    return nil
  end
  local go = Object:Instantiate(source)
  go:Setname(name)
  go:Gettransform():SetlocalScale(scale)
  return go
end

local function walk(to, back)
  walkerMove:Move(to, 0, function(pos, distance, cellType)
    LogLua(string.format("world: the walker reached (%.0f, %.0f)", pos.x, pos.z))
    if running then
      walk(back, to)
    end
  end)
end

local function build()
  walker = post("WorldWalker", Vector3(30, 60, 30))
  follower = post("WorldFollower", Vector3(20, 40, 20))
  if walker == nil or follower == nil then
    LogLua("world: this scene has no post to copy, no helpers")
    return false
  end
  walker:Gettransform():Setposition(FROM)
  follower:Gettransform():Setposition(Vector3(FROM.x, FROM.y, FROM.z - 260))
  walkerMove = walker:AddComponent("SimpleMoveTo")
  walkerMove:SetSpeed(240)
  followerMove = follower:AddComponent("MoveTo")
  followerMove:SetSpeed(300)
  return true
end

function M.show()
  shown = true
  if ui ~= nil then
    ui:SetActive(true)
  end
  if walker == nil and not build() then
    return
  end
  running = true
  walker:SetActive(true)
  follower:SetActive(true)
  walk(TO, FROM)
  followerMove:Follow(walker, 70, function(pos)
    LogLua(string.format("world: the follower caught up at (%.0f, %.0f)", pos.x, pos.z))
  end)
  local map = MapManager:GetInstance()
  cellBefore = map:GetMapPointType(CELL)
  map:SetBlockMapPointType(CELL, REGION, BLOCKED)
  LogLua(string.format("world: the cell at (%.0f, %.0f) changed from type %d to %d", CELL.x, CELL.z, cellBefore,
    map:GetMapPointType(CELL)))
  LogLua("world: shown")
end

function M.hide()
  shown = false
  running = false
  if ui ~= nil then
    ui:SetActive(false)
  end
  if walker ~= nil then
    walkerMove:StopMove()
    followerMove:StopMove()
    walker:SetActive(false)
    follower:SetActive(false)
  end
  if cellBefore ~= nil then
    local map = MapManager:GetInstance()
    map:SetBlockMapPointType(CELL, BLOCKED, REGION)
    cellBefore = nil
  end
end

local function buildUi(template, mainUI)
  ui = Object:Instantiate(template)
  ui:Setname("WorldDemo")
  local rect = ui:GetComponent("RectTransform")
  rect:SetParent(mainUI, false)

  local marker = rect:Find("SwipePad/Marker")
  local function moveMarker(step, way)
    slot = math.max(-1, math.min(1, slot + step))
    marker:SetanchoredPosition(Vector2(slot * SLOT, 0))
    LogLua(string.format("world: swiped %s, the marker stands in slot %d", way, slot))
  end
  local swipe = rect:Find("SwipePad/Swipe"):GetComponent("FingerGesture")
  swipe:SetMoveLeftCallBack(function() moveMarker(-1, "left") end)
  swipe:SetMoveRightCallBack(function() moveMarker(1, "right") end)
  swipe:SetMoveUpCallBack(function() LogLua("world: swiped up") end)
  swipe:SetMoveDownCallBack(function() LogLua("world: swiped down") end)

  local bell = rect:Find("Bell")
  local lamp = rect:Find("Bell/Lamp"):GetComponent("Image")
  bell:GetComponent("ButtonEx"):SetPointerDownCallBack(function()
    lamp:Setcolor(Vector3(1, 0.85, 0.1))
    LogLua("world: the bell under the veil rang")
  end)

  local stone = rect:Find("Stone")
  local face = rect:Find("Stone/Face")
  local quake = rect:Find("Quake"):GetgameObject()
  local shake = quake:GetComponent("ShakeScreen")
  stone:GetComponent("ButtonEx"):SetPointerDownCallBack(function()
    face:GetComponent("Image"):Setcolor(Vector3(1, 0.45, 0.1))
    LogLua("world: the diamond was hit inside its polygon, the view shakes")
    quake:SetActive(false)
    shake:SetShake(true)
    quake:SetActive(true)
  end)

  ui:SetActive(shown)
  LogLua("world: swipe area, veiled bell and diamond ready")
end

-- The bottom row needs the game's main canvas; without it (a bare script host) the screen has the posts only.
local canvas = GameObject:FindWithTag("MainCanvas")
local mainUI = canvas ~= nil and canvas:GetComponent("RectTransform"):Find("MainUI") or nil
if mainUI == nil then
  LogLua("world: no main canvas with a MainUI, no swipe area, bell or diamond")
else
  ResourceManager:GetInstance():LoadAsset(UI_BUNDLE, "World", "GameObject", function(template)
    if template == nil then
      LogWarningLua("world: the template " .. UI_BUNDLE .. " could not be loaded")
      return
    end
    buildUi(template, mainUI)
  end)
end

require("demo.screens").register("world", "World", M)
return M
