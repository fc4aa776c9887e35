-- Pages demo: a character-select carousel, a paged shop with page marks, and a grid bag on the first page of a
-- vertical tower. The screen comes from the template "Pages" of assets/ui/pages.vessarn, put under MainUI.
local Pages = {}

-- The screen shows only while it is open on the screens bar; it may be opened before the template is in.
local shown = true
function Pages.show()
  shown = true
  if Pages.root ~= nil then Pages.root:SetActive(true) end
end
function Pages.hide()
  shown = false
  if Pages.root ~= nil then Pages.root:SetActive(false) end
end

local heroes = {
  Vector3(0.86, 0.33, 0.31), Vector3(0.35, 0.72, 0.42), Vector3(0.32, 0.5, 0.88), Vector3(0.93, 0.78, 0.3),
  Vector3(0.7, 0.4, 0.85), Vector3(0.3, 0.8, 0.82), Vector3(0.95, 0.55, 0.25), Vector3(0.85, 0.85, 0.85),
}
local shopColours = { Vector3(0.55, 0.3, 0.25), Vector3(0.25, 0.45, 0.3), Vector3(0.25, 0.35, 0.6), Vector3(0.5, 0.45, 0.2) }

local function colour(list, index)
  return list[(index % #list) + 1]
end

-- A copy of an inactive template child, active, under a parent, named.
local function copy(template, parent, name)
  local go = Object:Instantiate(template)
  go:Gettransform():SetParent(parent, false)
  go:Setname(name)
  go:SetActive(true)
  return go
end

local function image(go)
  return go:GetComponent("Image")
end

-- The carousel: eight heroes on five slots; a slot shows the hero whose index it was given.
local function buildCarousel(root)
  local view = root:Gettransform():Find("CharacterSelect"):GetComponent("EnhanceScrollView")
  local slotTemplate = root:Gettransform():Find("SlotTemplate"):GetgameObject()
  view:InitScrollView(#heroes, 5, Vector2(120, 150))
  local items = {}
  for i = 0, 4 do
    local item = copy(slotTemplate, view:Gettransform():Find(tostring(i)), "Item")
    image(item):Setcolor(colour(heroes, i))
    items[i] = item
  end
  view:UpdateCallBack(function(slot, hero)
    image(items[slot]):Setcolor(colour(heroes, hero))
  end)
  view:EndCallBack(function(slot, hero)
    LogLua("Pages: hero " .. hero .. " chosen")
  end)
  view:BindEnhanceItemaTolist("Item")
  return view
end

-- The shop: four pages on three recycled roots; each root carries one panel, coloured by the page it shows.
local function buildShop(root)
  local area = root:Gettransform():Find("ShopArea")
  local shop = area:Find("Shop"):GetComponent("ScrollPage")
  local pageTemplate = root:Gettransform():Find("ShopPageTemplate"):GetgameObject()
  local content = area:Find("Shop/Content")
  local panels = {}
  shop:SetPageUpdateCallBack(function(listIndex, page, state)
    if listIndex < 0 or state == 0 then return end
    local pageRoot = content:Find(tostring(page))
    if panels[listIndex] == nil and pageRoot ~= nil then
      local panel = copy(pageTemplate, pageRoot, "Panel")
      panel:Gettransform():SetlocalPosition(Vector3(220, -100, 0))
      panels[listIndex] = panel
    end
    if panels[listIndex] ~= nil and page >= 0 then image(panels[listIndex]):Setcolor(colour(shopColours, page)) end
  end)
  shop:SetToggleGroup(area:Find("MarkTemplate"):GetgameObject())
  shop:Init(4, 3, 0)
  return shop
end

-- The bag: a grid of 24 items three rows high that scrolls sideways, on page 0 of a three-page vertical tower; its
-- vertical drags go on to the tower.
local function buildBag(root)
  local tower = root:Gettransform():Find("Tower"):GetComponent("ScrollPageTower")
  local bagTemplate = root:Gettransform():Find("BagTemplate"):GetgameObject()
  local cellTemplate = root:Gettransform():Find("CellTemplate"):GetgameObject()
  local towerContent = root:Gettransform():Find("Tower/Content")
  local floors = {}
  tower:SetPageUpdateCallBack(function(listIndex, page, state)
    if state ~= 1 or page < 1 then return end
    local pageRoot = towerContent:Find(tostring(page))
    if floors[listIndex] == nil and pageRoot ~= nil then
      local floor = copy(cellTemplate, pageRoot, "Floor")
      floor:Gettransform():SetsizeDelta(Vector2(420, 220))
      floor:Gettransform():SetlocalPosition(Vector3(220, 120, 0))
      floors[listIndex] = floor
    end
    if floors[listIndex] ~= nil then image(floors[listIndex]):Setcolor(colour(shopColours, page + 1)) end
  end)
  tower:Init(3, 3, 440, 240)

  local bag = copy(bagTemplate, towerContent:Find("0"), "Bag")
  bag:Gettransform():SetlocalPosition(Vector3(10, 10, 0))
  local list = bag:GetComponent("ScrollList")
  local grid = bag:Gettransform():Find("Content")
  list:SetScrollList(3, 4, true, 90, 56, 10, 8, 10, 10, 10, 10, true)
  list:SetItemUpdateCallBack(function(index, old, state)
    if state ~= 1 then return end
    local item = grid:Find(tostring(index))
    if item == nil then return end
    local cell = item:Find("Cell")
    if cell == nil then
      cell = copy(cellTemplate, item, "Cell"):Gettransform()
      cell:SetlocalPosition(Vector3(45, -28, 0))
    end
    image(cell:GetgameObject()):Setcolor(colour(heroes, index))
  end)
  list:Init(24)
  return list
end

function Pages.Build(root)
  Pages.root = root
  Pages.carousel = buildCarousel(root)
  Pages.shop = buildShop(root)
  Pages.bag = buildBag(root)
  LogLua("Pages: built")
end

function Pages.Start()
  local canvas = GameObject:Find("MainCanvas")
  if canvas == nil then return end
  local parent = canvas:Gettransform():Find("MainUI") or canvas:Gettransform()
  ResourceManager:GetInstance():LoadInstanceAsset("assets/ui/pages.vessarn", "Pages", "GameObject", function(go)
    if go == nil then
      LogLua("Pages: the template did not load")
      return
    end
    go:Gettransform():SetParent(parent, false)
    go:SetActive(true)
    Pages.Build(go)
    go:SetActive(shown)
  end)
end

Pages.Start()
require("demo.screens").register("shop", "Shop", Pages)
return Pages
