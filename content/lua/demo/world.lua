-- demo.world: the world's helpers at work on the map, a screen of the screens bar. While it is open a post walks up
-- and down the teal tile left of the hero on a straight mover (SimpleMoveTo), a second post follows it wherever it
-- goes (MoveTo following a scene object), and region 1 of the west bank is walled off: the grid's fill turns its
-- region cells into blocked ones (the region's 20 cells, joined side by side and corner to corner) and back when
-- the screen closes. (The hero's walk answers each hop of a jump connection from
-- its frame callback: see demo.walk.)
local M = {}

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
  running = false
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

require("demo.screens").register("world", "World", M)
return M
