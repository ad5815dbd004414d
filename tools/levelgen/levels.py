from gen import *
import os, sys, math
OUT=os.path.join(os.path.dirname(os.path.abspath(__file__)),'..','..','content','Levels','Normal')+os.sep

def l7():
    L=Level(7,"LAVA","MEDIUM")
    L.section("Section_1",[[0,0,0],[0,0,14]],fence=True)
    L.section("Section_2",[[0,0,14],[-3,0,24],[-4,0,32],[-4,0,42]])
    L.section("Section_3",[[-4,0,42],[-4,0,52],[-4,0,60]])
    L.section("Section_3b",[[-4,0,60],[-1,0,72],[4,0,82],[6,0,94]],fence=True)
    L.section("Section_3c",[[6,0,94],[6,0,104],[2,0,114],[-4,0,124]])
    L.section("Section_4",[[-4,0,124],[-1,0,132],[0,0,138]],fence=True)
    L.section("EndArea",[[0,0,138],[0,0,162]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    L.place("BoostStrip","BoostStrip","Section_1",5,'z',fields={"AccelerationZone":{"speed":10}})
    L.place("CrateStack","CrateStack","Section_1",11,"x",side=1.2)
    for d in (3,8): L.coin("Section_1",d)
    L.checkpoint("Section_2",0.5)
    L.coin("Section_2",12)
    v=L.variant("Fans")
    for k,sp,op,cl in (("Easy",5,1.5,2.5),("Medium",7,2,1.5),("Hard",8,2.2,1.2)):
        L.place("Fan","Fan","Section_2",22,'across',side=-3.6,parent=v[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":0.3}})
    L.checkpoint("Section_3",0.5,ball=True)
    p=L.variant("Pushers")
    L.place("Pusher","Pusher","Section_3",9,'across',side=-3.0,parent=p["Easy"])
    L.place("Pusher","Pusher","Section_3",9,'across',side=-3.0,parent=p["Medium"])
    L.place("Pusher_2","Pusher","Section_3",13,'across',side=3.0,yaw_extra=180,parent=p["Medium"],fields={"AutoAnimation":{"curveTimeStart":1.4}})
    L.place("Pusher","Pusher","Section_3",8,'across',side=-3.0,parent=p["Hard"])
    L.place("Pusher_2","Pusher","Section_3",11,'across',side=3.0,yaw_extra=180,parent=p["Hard"],fields={"AutoAnimation":{"curveTimeStart":1.0}})
    L.place("Pusher_3","Pusher","Section_3",14,'across',side=-3.0,parent=p["Hard"],fields={"AutoAnimation":{"curveTimeStart":2.0}})
    L.coin("Section_3",4)
    L.checkpoint("Section_3b",0.5)
    L.place("BoostStrip_2","BoostStrip","Section_3b",6,'z',fields={"AccelerationZone":{"speed":10}})
    for d in (14,20,26): L.coin("Section_3b",d)
    w=L.variant("Fans_2")
    for k,sp,op,cl in (("Easy",5,1.5,2.5),("Medium",7,2,1.5),("Hard",8,2.2,1.2)):
        L.place("Fan_2","Fan","Section_3c",14,'across',side=3.6,yaw_extra=180,parent=w[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":1.1}})
    for d in (5,24): L.coin("Section_3c",d)
    L.place("PlankBridge","PlankBridge","Section_4",3,'x',lift=0.08)
    L.place("Bomb_1","Bomb","Section_4",9,'x',side=1.0,lift=0.3)
    L.coin("Section_4",6)
    L.place("FinishBombs","FinishBombs","EndArea",1,'x')
    L.place("Finish","Finish","EndArea",16,'x')
    L.write(OUT+"Level_7.json")

def l8():
    L=Level(8,"WATER","HARD")
    L.section("Section_1",[[0,0,0],[0,0,10],[-3,0,22]])
    L.section("Section_2",[[-3,0,22],[-4,0,29],[-4,0,36]],fence=True)
    L.section("Section_3",[[-4,-0.5,40.5],[-4,-0.5,47],[-4,-0.5,54]],fence=True)
    L.section("Section_4",[[-4,-0.5,58],[-2,-0.5,68],[0,-0.5,80]])
    L.section("Section_5",[[0,-0.5,80],[0,-0.5,88],[0,-0.5,96]])
    L.section("EndArea",[[0,-0.5,96],[0,-0.5,120]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    for d in (4,9,16): L.coin("Section_1",d)
    props=L.group("Props")
    for i,(d,s) in enumerate([(12,-1.3),(13,1.2),(14.5,-0.2)]):
        L.place("Crate_%d"%i,"Crate","Section_1",d,'x',side=s,lift=0.4,parent=props["children"])
    L.checkpoint("Section_2",0.5)
    for i,(d,s) in enumerate([(4,-1.0),(4.6,1.1)]):
        L.place("Barrel_%d"%i,"Barrel","Section_2",d,'x',side=s,lift=0.45,parent=props["children"])
    L.coin("Section_2",7)
    L.place("JumpPad","JumpPad","Section_2",-1.2,'z')
    L.checkpoint("Section_3",1.0,ball=True)
    g=L.variant("Gates")
    L.place("Gate","Gate","Section_3",7,'x',parent=g["Medium"],fields={"Door:AutoAnimation":{"curveTimeStart":0.5}})
    L.place("Gate","Gate","Section_3",7,'x',parent=g["Hard"])
    L.place("Crate","Crate","Section_3",9.5,'x',side=0.6,lift=0.4,parent=g["Hard"])
    L.coin("Section_3",4)
    # the 4 m gap is bridged by a slab that rests in line for 2 s, then slides 5 m aside and back
    n=L.place("SlidingPlatform","SlidingPlatform","Section_3",-0.001,'x',
              fields={"AutoAnimation":{"motions":[{"position":[0,0,0],"scale":[0,0,0],"duration":1.0},
                                                  {"position":[0,0,5],"scale":[0,0,0],"linear":False,"duration":1.6}]}})
    # a step down onto it and up off it, so that neither road edge stands in the slab's sweep
    p,h=L.at("Section_3",-0.001); n["position"]=r3([p[0]+h[0]*2,p[1]-0.12,p[2]+h[2]*2])
    L.checkpoint("Section_4",0.5)
    s=L.variant("Sweepers")
    def turn(seconds,start=0.0):
        return {"AutoAnimation":{"curveTimeStart":start,"motions":[{"rotation":[0,360,0],"scale":[0,0,0],"linear":True,"duration":seconds}]}}
    L.place("Sweeper","Sweeper","Section_4",13,'x',side=-4.2,parent=s["Easy"],fields=turn(9))
    L.place("Sweeper","Sweeper","Section_4",13,'x',side=-4.2,parent=s["Medium"],fields=turn(7.5))
    L.place("Sweeper","Sweeper","Section_4",11,'x',side=-4.2,parent=s["Hard"],fields=turn(7))
    L.place("Sweeper_2","Sweeper","Section_4",18.5,'x',side=4.2,parent=s["Hard"],fields=turn(7,3.5))
    L.coin("Section_4",3); L.coin("Section_4",8)
    L.checkpoint("Section_5",0.5)
    hm=L.variant("Hammers")
    L.place("HingeHammer","HingeHammer","Section_5",7,'x',parent=hm["Easy"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":2.0}})
    L.place("HingeHammer","HingeHammer","Section_5",7,'x',parent=hm["Medium"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.6}})
    L.place("HingeHammer","HingeHammer","Section_5",6,'x',parent=hm["Hard"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.8}})
    L.place("HingeHammer_2","HingeHammer","Section_5",11,'x',parent=hm["Hard"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.7}})
    L.coin("Section_5",3); L.coin("Section_5",13)
    L.place("Finish","Finish","EndArea",16,'x')
    L.place("FinishCubes","FinishCubes","EndArea",19,'x')
    L.write(OUT+"Level_8.json")

def l9():
    L=Level(9,"LAVA","HARD")
    L.section("Section_1",[[0,0,0],[0,0,14]],fence=True)
    L.section("Section_2",[[0,0,14],[3,0,24],[4,0,34]])
    L.section("Section_3",[[4,0,34],[4,0,44]],fence=True)
    L.section("Section_4",[[4,-0.5,48],[4,-0.5,55],[4,-0.5,62]],fence=True)
    L.section("Section_5",[[4,-0.5,66],[2,-0.5,76],[0,-0.5,88]])
    L.section("Section_6",[[0,-0.5,88],[0,-0.5,96],[0,-0.5,104]])
    L.section("Section_7",[[0,-0.5,104],[-2,-0.5,112],[-2,-0.5,118]],fence=True)
    L.section("EndArea",[[-2,-0.5,118],[-2,-0.5,142]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    L.place("BoostStrip","BoostStrip","Section_1",5,'z',fields={"AccelerationZone":{"speed":10}})
    n=L.place("CrateStack","CrateStack","Section_1",11,"x",side=1.2)
    for d in (3,8): L.coin("Section_1",d)
    L.checkpoint("Section_2",0.5)
    p=L.variant("Pushers")
    L.place("Pusher","Pusher","Section_2",12,'across',side=-3.0,parent=p["Easy"])
    L.place("Pusher_2","Pusher","Section_2",16,'across',side=3.0,yaw_extra=180,parent=p["Easy"],fields={"AutoAnimation":{"curveTimeStart":1.4}})
    L.place("Pusher","Pusher","Section_2",11,'across',side=-3.0,parent=p["Medium"])
    L.place("Pusher_2","Pusher","Section_2",14,'across',side=3.0,yaw_extra=180,parent=p["Medium"],fields={"AutoAnimation":{"curveTimeStart":1.0}})
    L.place("Pusher_3","Pusher","Section_2",17,'across',side=-3.0,parent=p["Medium"],fields={"AutoAnimation":{"curveTimeStart":2.0}})
    for i,(d,sd,t) in enumerate([(10,-1,0.0),(12.5,1,1.0),(15,-1,2.0),(17.5,1,0.6)]):
        L.place("Pusher_%d"%(i+1) if i else "Pusher","Pusher","Section_2",d,'across',side=3.0*sd,yaw_extra=0 if sd<0 else 180,parent=p["Hard"],
                fields={"AutoAnimation":{"curveTimeStart":t}} if t else None)
    L.coin("Section_2",5)
    L.checkpoint("Section_3",0.5)
    props=L.group("Props")
    for i,(d,sd) in enumerate([(2.5,-1.3),(3.2,1.2)]):
        L.place("Crate_%d"%i,"Crate","Section_3",d,'x',side=sd,lift=0.4,parent=props["children"])
    L.place("Barrel_0","Barrel","Section_3",4,'x',side=0.2,lift=0.45,parent=props["children"])
    g=L.variant("Gates")
    L.place("Gate","Gate","Section_3",6.5,'x',parent=g["Medium"],fields={"Door:AutoAnimation":{"curveTimeStart":0.5}})
    L.place("Gate","Gate","Section_3",6.5,'x',parent=g["Hard"],fields={"Door:AutoAnimation":{"curveTimeStart":1.2}})
    L.place("JumpPad","JumpPad","Section_3",-1.2,'z')
    L.checkpoint("Section_4",1.0,ball=True)
    for i,(d,sd) in enumerate([(4,-1.2),(4.5,1.2)]):
        L.place("Barrel_%d"%(i+1),"Barrel","Section_4",d,'x',side=sd,lift=0.45,parent=props["children"])
    L.coin("Section_4",8)
    # the 4 m gap is bridged by a slab that rests in line, then slides 5 m aside and back
    rest={"Easy":1.2,"Medium":1.0,"Hard":0.8}
    sl=L.variant("Slabs")
    for k in ("Easy","Medium","Hard"):
        n=L.place("SlidingPlatform","SlidingPlatform","Section_4",-0.001,'x',parent=sl[k],
                  fields={"AutoAnimation":{"motions":[{"position":[0,0,0],"scale":[0,0,0],"duration":rest[k]},
                                                      {"position":[0,0,5],"scale":[0,0,0],"linear":False,"duration":1.4}]}})
        q,h=L.at("Section_4",-0.001); n["position"]=r3([q[0]+h[0]*2,q[1]-0.12,q[2]+h[2]*2])
    L.checkpoint("Section_5",0.5)
    sw=L.variant("Sweepers")
    def turn(seconds,start=0.0):
        return {"AutoAnimation":{"curveTimeStart":start,"motions":[{"rotation":[0,360,0],"scale":[0,0,0],"linear":True,"duration":seconds}]}}
    L.place("Sweeper","Sweeper","Section_5",13,'x',side=-4.2,parent=sw["Easy"],fields=turn(8))
    L.place("Sweeper","Sweeper","Section_5",13,'x',side=-4.2,parent=sw["Medium"],fields=turn(7))
    L.place("Sweeper","Sweeper","Section_5",12,'x',side=-4.2,parent=sw["Hard"],fields=turn(6.5))
    f=L.variant("Fans")
    for k,sp,op,cl in (("Easy",5,1.5,2.5),("Medium",7,2,1.5),("Hard",8,2.2,1.2)):
        L.place("Fan","Fan","Section_5",21,'across',side=3.6,yaw_extra=180,parent=f[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":0.3}})
    L.coin("Section_5",4); L.coin("Section_5",8)
    L.checkpoint("Section_6",0.5)
    hm=L.variant("Hammers")
    L.place("HingeHammer","HingeHammer","Section_6",7,'x',parent=hm["Easy"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.8}})
    L.place("HingeHammer","HingeHammer","Section_6",6,'x',parent=hm["Medium"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.7}})
    L.place("HingeHammer_2","HingeHammer","Section_6",11,'x',parent=hm["Medium"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.8}})
    L.place("HingeHammer","HingeHammer","Section_6",5,'x',parent=hm["Hard"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.6}})
    L.place("HingeHammer_2","HingeHammer","Section_6",10,'x',parent=hm["Hard"],fields={"Hammer:HingeJointAnimator":{"waitForSeconds":1.7}})
    L.coin("Section_6",3); L.coin("Section_6",14)
    L.checkpoint("Section_7",0.5)
    n=L.place("PlankBridge","PlankBridge","Section_7",3,'x',lift=0.08)
    L.place("Bomb_1","Bomb","Section_7",9,'x',side=1.0,lift=0.3)
    L.coin("Section_7",11)
    L.place("FinishBombs","FinishBombs","EndArea",1,'x')
    L.place("Finish","Finish","EndArea",16,'x')
    L.place("FinishCubes","FinishCubes","EndArea",19,'x')
    L.write(OUT+"Level_9.json")

def l10():
    L=Level(10,"WATER","HARD")
    L.section("Section_1",[[0,0,0],[0,0,16]],fence=True)
    L.section("Section_2",[[0,0,16],[-3,0,26],[-4,0,36]])
    L.section("Section_3",[[-4,0,36],[-4,0,46]],fence=True)
    L.section("Section_4",[[-4,-0.5,50],[-4,-0.5,57],[-4,-0.5,64]],fence=True)
    L.section("Section_5",[[-4,-0.5,68],[-1,-0.5,78],[0,-0.5,90]])
    L.section("Section_6",[[0,-0.5,90],[0,-0.5,98],[0,-0.5,107]])
    L.section("Section_7",[[0,-0.5,107],[3,-0.5,117],[4,-0.5,128]])
    L.section("Section_8",[[4,-0.5,128],[4,-0.5,135],[2,-0.5,142]],fence=True)
    L.section("EndArea",[[2,-0.5,142],[2,-0.5,166]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    L.place("BoostStrip","BoostStrip","Section_1",5,'z',fields={"AccelerationZone":{"speed":10}})
    L.place("CrateStack","CrateStack","Section_1",12,"x",side=-1.2)
    for d in (3,8): L.coin("Section_1",d)
    L.checkpoint("Section_2",0.5)
    p=L.variant("Pushers")
    def pushers(k,rows):
        for i,(d,sd,t) in enumerate(rows):
            L.place("Pusher_%d"%(i+1) if i else "Pusher","Pusher","Section_2",d,'across',side=3.0*sd,yaw_extra=0 if sd<0 else 180,parent=p[k],
                    fields={"AutoAnimation":{"curveTimeStart":t}} if t else None)
    pushers("Easy",[(11,-1,0.0),(15,1,1.4)])
    pushers("Medium",[(10,-1,0.0),(13,1,1.0),(16,-1,2.0)])
    pushers("Hard",[(9,-1,0.0),(11.5,1,1.0),(14,-1,2.0),(16.5,1,0.6)])
    L.coin("Section_2",5)
    L.checkpoint("Section_3",0.5)
    props=L.group("Props")
    for i,(d,sd) in enumerate([(2.5,-1.3),(3.2,1.2)]):
        L.place("Crate_%d"%i,"Crate","Section_3",d,'x',side=sd,lift=0.4,parent=props["children"])
    L.place("Barrel_0","Barrel","Section_3",4,'x',side=-0.9,lift=0.45,parent=props["children"])
    g=L.variant("Gates")
    for k,t in (("Easy",0.2),("Medium",0.5),("Hard",1.2)):
        L.place("Gate","Gate","Section_3",6.5,'x',parent=g[k],fields={"Door:AutoAnimation":{"curveTimeStart":t}})
    L.place("JumpPad","JumpPad","Section_3",-1.2,'z')
    L.checkpoint("Section_4",1.0,ball=True)
    for i,(d,sd) in enumerate([(4,-1.2),(4.5,1.2)]):
        L.place("Barrel_%d"%(i+1),"Barrel","Section_4",d,'x',side=sd,lift=0.45,parent=props["children"])
    L.coin("Section_4",8)
    # the 4 m gap is bridged by a slab that rests in line, then slides 5 m aside (to the side the road bends to) and back
    rest={"Easy":1.1,"Medium":1.0,"Hard":0.9}
    sl=L.variant("Slabs")
    for k in ("Easy","Medium","Hard"):
        n=L.place("SlidingPlatform","SlidingPlatform","Section_4",-0.001,'x',parent=sl[k],
                  fields={"AutoAnimation":{"motions":[{"position":[0,0,0],"scale":[0,0,0],"duration":rest[k]},
                                                      {"position":[0,0,-5],"scale":[0,0,0],"linear":False,"duration":1.4}]}})
        q,h=L.at("Section_4",-0.001); n["position"]=r3([q[0]+h[0]*2,q[1]-0.12,q[2]+h[2]*2])
    L.checkpoint("Section_5",0.5)
    sw=L.variant("Sweepers")
    def turn(seconds,start=0.0):
        return {"AutoAnimation":{"curveTimeStart":start,"motions":[{"rotation":[0,360,0],"scale":[0,0,0],"linear":True,"duration":seconds}]}}
    L.place("Sweeper","Sweeper","Section_5",12,'x',side=-4.2,parent=sw["Easy"],fields=turn(8))
    L.place("Sweeper","Sweeper","Section_5",12,'x',side=-4.2,parent=sw["Medium"],fields=turn(7))
    L.place("Sweeper_2","Sweeper","Section_5",19.5,'x',side=4.2,parent=sw["Medium"],fields=turn(7,3.5))
    L.place("Sweeper","Sweeper","Section_5",12,'x',side=-4.2,parent=sw["Hard"],fields=turn(6.5))
    L.place("Sweeper_2","Sweeper","Section_5",19.5,'x',side=4.2,parent=sw["Hard"],fields=turn(6.5,3.2))
    L.coin("Section_5",4); L.coin("Section_5",8)
    L.checkpoint("Section_6",0.5)
    hm=L.variant("Hammers")
    def hammers(k,rows):
        for i,(d,w) in enumerate(rows):
            L.place("HingeHammer_%d"%(i+1) if i else "HingeHammer","HingeHammer","Section_6",d,'x',parent=hm[k],
                    fields={"Hammer:HingeJointAnimator":{"waitForSeconds":w}})
    hammers("Easy",[(6,1.9),(12,2.0)])
    hammers("Medium",[(5,1.7),(10,1.8)])
    hammers("Hard",[(4.5,1.6),(9.5,1.7),(14.5,1.8)])
    L.coin("Section_6",2.5); L.coin("Section_6",16)
    L.checkpoint("Section_7",0.5)
    f=L.variant("Fans")
    for k,sp,op,cl in (("Easy",5,1.5,2.5),("Medium",7,2,1.5),("Hard",8,2.2,1.2)):
        L.place("Fan","Fan","Section_7",9,'across',side=-3.6,parent=f[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":0.3}})
    for k,sp,op,cl in (("Medium",6,1.6,2.0),("Hard",8,2.0,1.3)):
        L.place("Fan_2","Fan","Section_7",17,'across',side=3.6,yaw_extra=180,parent=f[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":1.1}})
    L.coin("Section_7",4); L.coin("Section_7",13)
    L.checkpoint("Section_8",0.5)
    L.place("PlankBridge","PlankBridge","Section_8",3,'x',lift=0.08)
    L.place("Bomb_1","Bomb","Section_8",9,'x',side=1.0,lift=0.3)
    b=L.variant("Bombs")
    L.place("Bomb_2","Bomb","Section_8",11.5,'x',side=-1.0,lift=0.3,parent=b["Hard"])
    L.coin("Section_8",12.5)
    L.place("FinishBombs","FinishBombs","EndArea",1,'x')
    L.place("Finish","Finish","EndArea",16,'x')
    L.place("FinishCubes","FinishCubes","EndArea",19,'x')
    L.write(OUT+"Level_10.json")

def changer(L,name,sec,d,form):
    """a gate that holds the ball while it changes to form 0 (paper), 1 (normal) or 2 (metal)"""
    flag={0:"ballChangeSmall",1:"ballChangeMedium",2:"ballChangeLarge"}[form]
    icon={0:("PaperBall",[0.97,0.95,0.88,1]),1:("Sphere",[1,0.78,0.2,1]),2:("MetalBall",[0.2,0.22,0.26,1])}[form]
    L.place(name,"FormChanger",sec,d,'x',fields={"DetectionZone":{flag:True},"Icon:GeneratedMesh":{"shape":icon[0],"color":icon[1]}})

def l11():
    # the paper ball: light, it is blown far by the same wind that barely lifts the normal ball
    L=Level(11,"WATER","EASY")
    L.section("Section_1",[[0,0,0],[0,0,10],[-2,0,20]],fence=True)
    L.section("Section_2",[[-2,0,20],[-4,0,30],[-4,0,40]])
    L.section("Section_3",[[-4,2.3,45],[-4,2.3,52],[-2,2.3,62]],fence=True)
    L.section("Section_4",[[-2,2.3,62],[1,2.3,72],[1,2.3,80]])
    # past the updraft the light ball skates a short fenced stretch of ice
    L.sections[2]["components"][0]["fields"]["platformType"]="ICE"
    L.section("Section_5",[[1,2.3,80],[5,2.3,92],[4,2.3,104],[-1,2.3,116],[-2,2.3,128],[0,2.3,138]],fence=True)
    L.section("EndArea",[[0,2.3,138],[0,2.3,162]],width=7,fence=True)
    L.checkpoint("Section_1",2.3,first=True)
    for d in (4,14,18): L.coin("Section_1",d)
    changer(L,"PaperGate","Section_1",9,0)
    L.checkpoint("Section_2",0.5)
    L.coin("Section_2",8)
    # a crosswind the paper ball must steer against
    f=L.variant("Fans")
    for k,sp in (("Easy",3),("Medium",4),("Hard",5)):
        L.place("Fan","Fan","Section_2",12,'across',side=-3.6,yaw_extra=180,parent=f[k],
                fields={"Wind:AccelerationZone":{"speed":sp},"FanOnTubeZone":{"openTime":1.5,"closeTime":2,"startTime":0.3}})
    # the gap: an updraft from below carries the light ball up onto the higher road
    p,h=L.at("Section_2",-0.001)
    yaw=math.degrees(math.atan2(h[0],h[2]))
    gap=add(p,[h[0]*2.5,0,h[2]*2.5])
    L.nodes.append({"name":"Updraft","position":r3([gap[0],gap[1]-5.5,gap[2]]),"rotation":[0,round(yaw,3),0],"children":[
        {"name":"Fan","piece":"Pieces/Fan","position":[0,0,1.3],"rotation":[-90,0,0],
         "fields":{"Wind:AccelerationZone":{"speed":3,"acceleration":40,"smoothDistance":0},"FanOnTubeZone":{"openTime":100,"closeTime":0.01}}}]})
    L.checkpoint("Section_3",1.0,ball=True)
    for d in (4,10,16): L.coin("Section_3",d)
    L.checkpoint("Section_4",0.5)
    L.place("WaterPool","WaterPool","Section_4",8,'z',lift=0.12)
    L.coin("Section_4",14)
    L.checkpoint("Section_5",0.5)
    for d in (6,12,18,24,30): L.coin("Section_5",d)
    changer(L,"NormalGate","Section_5",-4,1)
    L.place("Finish","Finish","EndArea",14,'x')
    L.place("FinishCubes","FinishCubes","EndArea",17,'x')
    L.write(OUT+"Level_11.json")

def l12():
    # the metal ball: heavy and slower, it glides far on ice and shoves crates the normal ball only bounces off
    L=Level(12,"LAVA","MEDIUM")
    L.section("Section_1",[[0,0,0],[0,0,14]],fence=True)
    L.section("Section_2",[[0,0,14],[-3,0,26],[-4,0,38]],fence=True)
    L.section("Section_3",[[-4,0,38],[-4,0,46],[-4,0,54]],fence=True)
    L.section("Section_4",[[-4,0,54],[-1,0,66],[0,0,76]],fence=True)
    L.section("Section_5",[[0,0,76],[0,0,88],[0,0,100]],fence=True)
    L.section("Section_6",[[0,0,100],[-3,0,110],[-3,0,122]],fence=True)
    L.section("EndArea",[[-3,0,122],[-3,0,146]],width=7,fence=True)
    L.sections[1]["components"][0]["fields"]["platformType"]="ICE"
    L.checkpoint("Section_1",1.5,first=True)
    for d in (4,12): L.coin("Section_1",d)
    changer(L,"MetalGate","Section_1",8,2)
    for d in (5,11,17): L.coin("Section_2",d)
    L.checkpoint("Section_3",0.5)
    props=L.group("Crates")
    v=L.variant("Walls")
    for k,mass in (("Easy",2),("Medium",3),("Hard",4)):
        for i,sd in enumerate((-1.2,-0.4,0.4,1.2)):
            L.place("Crate_%d"%i,"Crate","Section_3",7,'x',side=sd,lift=0.4,parent=v[k],fields={"Rigidbody":{"mass":mass}})
    L.coin("Section_3",2)
    # two stone blocks close the road but for gaps too narrow for the metal ball: it shoves them apart to pass
    for i,sd in enumerate((-0.65,0.65)):
        L.place("HeavyCrate_%d"%i,"HeavyCrate","Section_3",12,'x',side=sd,lift=0.45)
    L.checkpoint("Section_4",0.5,ball=True)
    L.place("HotGround","HotGround","Section_4",10,'z')
    for d in (4,16): L.coin("Section_4",d)
    L.checkpoint("Section_5",0.5)
    w=L.variant("Fans")
    for k,op,cl in (("Easy",1.5,2.5),("Medium",2,2),("Hard",2.2,1.6)):
        for i,(d,sd) in enumerate(((4,-1),(10,1))):
            L.place("Fan_%d"%i if i else "Fan","Fan","Section_5",d,'across',side=3.6*sd,yaw_extra=180 if sd<0 else 0,parent=w[k],
                    fields={"Wind:AccelerationZone":{"speed":9},"FanOnTubeZone":{"openTime":op,"closeTime":cl,"startTime":0.4+1.3*i}})
    for d in (2,7,13): L.coin("Section_5",d)
    L.checkpoint("Section_6",0.5)
    L.place("LavaPool","LavaPool","Section_6",5,'z',lift=0.12)
    changer(L,"NormalGate","Section_6",12,1)
    L.coin("Section_6",9)
    L.place("FinishBombs","FinishBombs","EndArea",1,'x')
    L.place("Finish","Finish","EndArea",16,'x')
    L.write(OUT+"Level_12.json")

def l13():
    L=Level(13,"WATER","MEDIUM")
    L.section("Section_1",[[0,0,0],[0,0,14]],fence=True)
    L.section("Section_2",[[0,0,14],[0,0,30],[-3,0,40],[-4,0,48]])
    L.section("Section_3",[[-4,0,48],[-4,0,62]])
    L.section("Section_4",[[-4,0,62],[-1,0,72],[0,0,80],[0,0,96]])
    L.section("Section_5",[[0,0,96],[0,0,112]])
    L.section("EndArea",[[0,0,112],[0,0,136]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    for d in (4,12): L.coin("Section_1",d)
    changer(L,"PaperGate","Section_1",8,0)
    L.checkpoint("Section_2",0.5)
    L.place("WaterPool","WaterPool","Section_2",6,'z',lift=0.12)
    L.coin("Section_2",2.5); L.coin("Section_2",11)
    g=L.variant("Guns")
    for k,t in (("Easy",3.0),("Medium",2.4),("Hard",2.0)):
        L.place("Gun","Gun","Section_2",14,'across',side=4.2,lift=-0.3,parent=g[k],fields={"Gun":{"bulletFireTime":t}})
    L.coin("Section_2",20)
    L.checkpoint("Section_3",0.5,ball=True)
    dp=L.variant("Dispensers")
    for k,sp in (("Easy",0.7),("Medium",0.85),("Hard",1.0)):
        L.place("Dispenser","Dispenser","Section_3",8,'across',side=-4.2,lift=-0.1,parent=dp[k],fields={"Dispenser":{"shootingSpeed":sp}})
    L.coin("Section_3",4); L.coin("Section_3",12)
    L.checkpoint("Section_4",0.5)
    changer(L,"NormalGate","Section_4",3,1)
    for d in (6,10): L.coin("Section_4",d)
    g2=L.variant("Guns_2")
    for k,t,t2 in (("Easy",3.2,None),("Medium",2.6,3.0),("Hard",2.2,2.6)):
        L.place("Gun","Gun","Section_4",22,'across',side=4.2,lift=-0.3,parent=g2[k],fields={"Gun":{"bulletFireTime":t}})
        if t2: L.place("Gun_2","Gun","Section_4",27,'across',side=-4.2,lift=-0.3,yaw_extra=180,parent=g2[k],fields={"Gun":{"bulletFireTime":t2}})
    L.coin("Section_4",30)
    L.checkpoint("Section_5",0.5)
    L.place("WaterPool_2","WaterPool","Section_5",6,'z',lift=0.12)
    # the last shooter fires slower than the guns before it: the level eases towards its finish
    sp=L.variant("Sparks")
    for k,t in (("Easy",3.6),("Medium",3.2),("Hard",2.8)):
        L.place("SparkThrower","SparkThrower","Section_5",12,'across',side=4.2,lift=0.0,parent=sp[k],fields={"Spark":{"bulletFireTime":t}})
    L.coin("Section_5",2.5); L.coin("Section_5",15)
    L.place("Finish","Finish","EndArea",16,'x')
    L.place("FinishCubes","FinishCubes","EndArea",19,'x')
    L.write(OUT+"Level_13.json")

def l14():
    L=Level(14,"LAVA","HARD")
    L.section("Section_1",[[0,0,0],[0,0,16]],fence=True)
    L.section("Section_2",[[0,0,16],[0,0,34],[3,0,44],[4,0,52]])
    L.section("Section_3",[[4,0,52],[4,0,72]])
    L.section("Section_4",[[4,0,72],[1,0,82],[0,0,90],[0,0,104]])
    L.section("Section_5",[[0,0,104],[0,0,122]])
    L.section("EndArea",[[0,0,122],[0,0,146]],width=7,fence=True)
    L.checkpoint("Section_1",1.5,first=True)
    L.coin("Section_1",3); L.coin("Section_1",14)
    changer(L,"MetalGate","Section_1",5.5,2)
    L.place("HotGround","HotGround","Section_1",10,'z')
    L.checkpoint("Section_2",0.5)
    sp=L.variant("Sparks")
    for k,t in (("Easy",2.6),("Medium",2.2),("Hard",1.9)):
        L.place("SparkThrower","SparkThrower","Section_2",9,'across',side=4.2,lift=0.0,parent=sp[k],fields={"Spark":{"bulletFireTime":t}})
    L.coin("Section_2",4); L.coin("Section_2",15)
    L.checkpoint("Section_3",0.5)
    L.place("LavaPool","LavaPool","Section_3",5,'z',lift=0.12)
    L.place("HotGround_2","HotGround","Section_3",14,'z')
    g=L.variant("Guns")
    for k,t in (("Easy",3.0),("Medium",2.6),("Hard",2.2)):
        L.place("Gun","Gun","Section_3",10,'across',side=-4.2,lift=-0.3,yaw_extra=180,parent=g[k],fields={"Gun":{"bulletFireTime":t}})
    L.coin("Section_3",8); L.coin("Section_3",18)
    L.checkpoint("Section_4",0.5,ball=True)
    dp=L.variant("Dispensers")
    for k,s in (("Easy",0.7),("Medium",0.85),("Hard",1.0)):
        L.place("Dispenser","Dispenser","Section_4",20,'across',side=-4.2,lift=-0.1,parent=dp[k],fields={"Dispenser":{"shootingSpeed":s}})
    sp2=L.variant("Sparks_2")
    for k,t in (("Medium",2.4),("Hard",2.0)):
        L.place("SparkThrower","SparkThrower","Section_4",27,'across',side=-4.2,lift=0.0,yaw_extra=180,parent=sp2[k],fields={"Spark":{"bulletFireTime":t}})
    L.coin("Section_4",5); L.coin("Section_4",12)
    L.checkpoint("Section_5",0.5)
    L.place("LavaPool_2","LavaPool","Section_5",7,'z',lift=0.12)
    changer(L,"NormalGate","Section_5",13,1)
    L.coin("Section_5",3); L.coin("Section_5",16.5)
    L.place("FinishBombs","FinishBombs","EndArea",1,'x')
    L.place("Finish","Finish","EndArea",16,'x')
    L.write(OUT+"Level_14.json")

if __name__=="__main__":
    for n in (sys.argv[1:] or ["7","8","9","10","11","12","13","14"]):
        globals()["l"+n]()
