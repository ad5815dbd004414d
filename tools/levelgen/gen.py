import json, math, sys
def v(*a): return list(a)
def sub(a,b): return [a[i]-b[i] for i in range(3)]
def add(a,b): return [a[i]+b[i] for i in range(3)]
def mul(a,s): return [x*s for x in a]
def ln(a): return math.sqrt(sum(x*x for x in a))
def r3(a): return [round(x,3) for x in a]

def points(ps):
    out=[]
    n=len(ps)
    for i,p in enumerate(ps):
        if i==0: d=sub(ps[1],p); L=ln(d)/3; t=mul(d,1/ln(d))
        elif i==n-1: d=sub(p,ps[i-1]); L=ln(d)/3; t=mul(d,1/ln(d))
        else:
            d=sub(ps[i+1],ps[i-1]); t=mul(d,1/ln(d)); L=min(ln(sub(p,ps[i-1])),ln(sub(ps[i+1],p)))/3
        h=mul(t,L)
        out.append({"position":r3(p),"handleIn":r3(mul(h,-1)),"handleOut":r3(h),"roll":0})
    return out

def bez(a,b,u):
    p0=a["position"];p1=add(p0,a["handleOut"]);p3=b["position"];p2=add(p3,b["handleIn"])
    w=[(1-u)**3,3*u*(1-u)**2,3*u*u*(1-u),u**3]
    return [w[0]*p0[i]+w[1]*p1[i]+w[2]*p2[i]+w[3]*p3[i] for i in range(3)]

class Level:
    def __init__(s,n,ground,diff):
        s.n=n;s.ground=ground;s.diff=diff;s.sections=[];s.nodes=[];s.samples={};s.variants=[];s.coins=0;s.cp=0
    def section(s,name,ps,width=4.0,fence=False):
        pts=points(ps)
        c={"points":pts,"profile":"FencedRoad" if fence else "Road","width":width,"spacing":0.5}
        if fence: c["fenceHeight"]=0.6
        s.sections.append({"name":name,"components":[{"type":"CurveTrack","fields":c}]})
        samp=[]
        for i in range(len(pts)-1):
            for k in range(200):
                samp.append(bez(pts[i],pts[i+1],k/200))
        samp.append(pts[-1]["position"])
        s.samples[name]=samp
    def at(s,name,d):
        """position and heading at distance d along a section"""
        sm=s.samples[name];g=0
        if d<0:
            d=sum(ln(sub(sm[i+1],sm[i])) for i in range(len(sm)-1))+d
        for i in range(len(sm)-1):
            l=ln(sub(sm[i+1],sm[i]))
            if g+l>=d:
                u=(d-g)/l if l>0 else 0
                p=add(sm[i],mul(sub(sm[i+1],sm[i]),u)); h=sub(sm[i+1],sm[i]); return p,mul(h,1/l)
            g+=l
        h=sub(sm[-1],sm[-2]);return sm[-1],mul(h,1/ln(h))
    def place(s,name,piece,sec,d,along='x',side=0.0,lift=0.0,fields=None,parent=None,yaw_extra=0.0,scale=None):
        p,h=s.at(sec,d)
        right=[h[2],0,-h[0]]; rl=ln(right); right=mul(right,1/rl)
        p=add(p,mul(right,side)); p[1]+=lift
        yx=-math.degrees(math.atan2(h[2],h[0])); yz=math.degrees(math.atan2(h[0],h[2]))
        yaw={'x':yx,'z':yz,'across':yz-90}[along]+yaw_extra
        node={"name":name,"piece":"Pieces/"+piece,"position":r3(p),"rotation":[0,round(yaw,3),0]}
        if scale: node["scale"]=scale
        if fields: node["fields"]=fields
        (parent if parent is not None else s.nodes).append(node)
        return node
    def coin(s,sec,d,side=0.0):
        s.coins+=1; p,_=s.at(sec,d); p=add(p,[0,0.6,0])
        right=None
        s.nodes.append({"name":"Coin_%d"%s.coins,"piece":"Pieces/Coin","position":r3(p)})
    def checkpoint(s,sec,d,ball=False,first=False,width=4.0):
        if first: name="Start"
        elif ball: name="BallCheckPoint"
        else: s.cp+=1; name="CheckPoint_%d"%s.cp
        f={"BoxCollider":{"size":[1.5,2,width]},"Line:GeneratedMesh":{"size":[0.35,0.04,width-0.4]},
           "PostLeft:Transform":{"localPosition":[0,0,width/2+0.15]},"PostRight:Transform":{"localPosition":[0,0,-width/2-0.15]}}
        if first: f["DetectionZone"]={"checkPointFirst":True}
        s.place(name,"BallCheckPoint" if ball else "CheckPoint",sec,d,'x',fields=f)
    def group(s,name):
        g={"name":name,"children":[]}; s.nodes.append(g); return g
    def variant(s,base):
        """a Hazards group with Easy/Medium/Hard children"""
        g={"name":base,"children":[{"name":k,"active":False,"children":[]} for k in ("Easy","Medium","Hard")]}
        s.nodes.append(g); s.variants.append(base)
        return {k:g["children"][i]["children"] for i,k in enumerate(("Easy","Medium","Hard"))}
    def json(s):
        comps={"levelId":s.n,"levelType":"NORMAL","levelGround":s.ground,"levelDifficulty":s.diff,
               "levelGroundWaters":[{"ref":"GroundWater"}],"levelGroundLavas":[{"ref":"GroundLava"}]}
        for k in ("Easy","Medium","Hard"):
            comps["levelDifficulty"+k]={"enableGos":[{"ref":"%s/%s"%(b,k)} for b in s.variants],
               "disableGos":[{"ref":"%s/%s"%(b,o)} for b in s.variants for o in ("Easy","Medium","Hard") if o!=k]}
        allp=[p for sm in s.samples.values() for p in sm]
        xs=[p[0] for p in allp]; zs=[p[2] for p in allp]; ys=[p[1] for p in allp]
        cx=(min(xs)+max(xs))/2; cz=(min(zs)+max(zs))/2; sx=max(xs)-min(xs)+40; sz=max(zs)-min(zs)+40; y=min(ys)-5
        ch=[{"name":"Gravity","components":[{"type":"GravitySource","fields":{"gravity":[0,-1,0],"gravityMagnitude":9.81}}]}]
        ch+= [{"name":"Track","children":s.sections}]
        ch+= s.nodes
        ch+= [{"name":"DeathPlane","position":r3([cx,y,cz]),"components":[{"type":"DetectionZone","fields":{"restartLevel":True,"restartShowAd":True,"restartAdComp":{"ref":"DeathPlane"}}},{"type":"RewardCoin","fields":{"placement":"restart"}},{"type":"BoxCollider","fields":{"isTrigger":True,"size":r3([sx,2,sz])}}]},
              {"name":"GroundWater","position":r3([cx,y-2,cz]),"components":[{"type":"GeneratedMesh","fields":{"shape":"Plane","size":r3([sx+80,0,sz+80]),"color":[0.2,0.5,0.85,1]}}]},
              {"name":"GroundLava","position":r3([cx,y-2,cz]),"components":[{"type":"GeneratedMesh","fields":{"shape":"Plane","size":r3([sx+80,0,sz+80]),"color":[0.95,0.33,0.08,1]}}]}]
        return {"format":1,"root":{"name":"Level_%d"%s.n,"components":[{"type":"Level","fields":comps}],"children":ch}}
    def write(s,path):
        open(path,'w').write(json.dumps(s.json(),indent=2)+"\n")
